/*
 * Maps the logic result to the on/off state of the component's own object, through the refresh
 * path of the base class. No active check guards that path, so a later refresh can switch the
 * object on again.
 */
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Quest;

/// <summary>Switches its own scene object on or off from the logic result; a switched-off object stays subscribed.</summary>
public class SqmActivatorGm : SqmActivator
{
    public enum ActivationMode
    {
        EnableWhenTrue__DisableWhenFalse = 0,
        DisableWhenTrue__EnableWhenFalse = 1,
    }

    public ActivationMode actionMode = ActivationMode.EnableWhenTrue__DisableWhenFalse;

    protected override void RefreshSelfImpl()
    {
        var r = logicBehaviour!.CalcLogicResult();
        var on = actionMode switch
        {
            ActivationMode.EnableWhenTrue__DisableWhenFalse => r,
            ActivationMode.DisableWhenTrue__EnableWhenFalse => !r,
            _ => throw new NotImplementedException("ActivationMode " + actionMode),
        };
        Utils.ControllActive(SceneObject, on);
    }

    /// <summary>
    /// Logs the raw result, before actionMode is applied, and switches nothing. Evaluating may
    /// still use up the one true result of an edge-detecting logic.
    /// </summary>
    public void Test()
    {
        if (IsNone(logicBehaviour)) logicBehaviour = GetComponent<SqmLogicBehaviourBase>();
        if (IsNone(logicBehaviour)) return;
        Log.Info("CalcLogicResult " + CheckStatePair.BoolToString(logicBehaviour!.CalcLogicResult()), this);
    }
}
