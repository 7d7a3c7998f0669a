using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;

namespace Orrery.Game.Dialogs;

/// <summary>Moves the room's tutorial forward, back or to a named step; bound to scene events like any state changer.</summary>
public class TutorSetStep : AbstractCheckpointChangeObject
{
    public enum SetMode
    {
        Increase = 0,
        SetCurrent = 1,
        Decrease = 2,
    }

    public string key = "";
    public bool value;
    public SetMode setMode = SetMode.Increase;

    /// <summary>The step id for <see cref="SetMode.SetCurrent"/>.</summary>
    public string setCurrentAs = "";

    public override void ChangeChekpoint() => SetStep();

    public void SetStep()
    {
        var steps = TutorSteps.inst;
        if (steps is null)
        {
            Log.Warning("There is no tutorial in this room to set a step of", this);
            return;
        }
        switch (setMode)
        {
            case SetMode.Increase: steps.Increase(); break;
            case SetMode.SetCurrent: steps.SetCurrent(setCurrentAs); break;
            case SetMode.Decrease: steps.Decrease(); break;
            default: throw new NotImplementedException("TutorSetStep.SetMode " + setMode);
        }
    }

    public override bool Validate(object? logErrorObj) => true;
}
