using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Flow;

/// <summary>Runs the initialisation of components on objects that may still be switched off, when it is created.</summary>
public class ForceAwakeCaller : Behaviour
{
    public bool callForThis = true;
    public List<SceneObject> callFor = [];

    protected override void Awake()
    {
        if (callForThis) CallForSceneObject(SceneObject);
        foreach (var obj in (callFor ?? []).ToArray()) CallForSceneObject(obj);
    }

    /// <summary>The object's own receivers in component order; its descendants are not called.</summary>
    public void CallForSceneObject(SceneObject? obj)
    {
        if (IsNone(obj)) return;
        foreach (var receiver in obj!.GetComponents<IForcedAwakeReceiver>())
        {
            try { receiver.ForcedAwake(); }
            catch (Exception ex) { Log.Error($"ForcedAwake of '{receiver.GetType().Name}' failed: {ex.Message}", obj); }
        }
    }
}
