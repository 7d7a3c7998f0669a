using Orrery.Engine.Core;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>Among a step's objects: shows the remote object <see cref="remoteId"/> while it is shown, hides it when hidden.</summary>
public class TutorRemoteControll : Behaviour
{
    public string remoteId = "";

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool shown)
    {
        if (TutorRemoteConrollable.Get(remoteId) is { } remote) KestrelUtils.ControllActive(remote.SceneObject, shown);
    }
}
