namespace Orrery.Game.Dialogs;

/// <summary>The tutorial's class-wide state (the question, the steps, the registries); a new world starts without any.</summary>
public static class TutorStatics
{
    public static void ResetForNewWorld()
    {
        TutorAsk.ResetStatics();
        TutorSteps.ResetStatics();
        TutorTextWide.ResetStatics();
        TutorPosSource.dict.Clear();
        TutorRemoteConrollable.dict.Clear();
    }
}
