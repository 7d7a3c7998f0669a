using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Game.Tests.Flow;

/// <summary>Runs a request from inside a frame, once, in its first Update.</summary>
public sealed class Requester : Behaviour
{
    public static Action? Pending;

    protected override void Update()
    {
        var action = Pending;
        Pending = null;
        action?.Invoke();
    }
}

/// <summary>A scene source that can stop knowing a scene after a request for it was accepted.</summary>
internal sealed class VanishingSceneSource(CodeSceneSource inner) : ISceneSource
{
    public HashSet<string> Gone { get; } = [];

    public IReadOnlyList<string> BuildList => inner.BuildList;

    public bool Contains(string sceneName) => !Gone.Contains(sceneName) && inner.Contains(sceneName);

    public void Build(string sceneName, Scene scene) => inner.Build(sceneName, scene);
}
