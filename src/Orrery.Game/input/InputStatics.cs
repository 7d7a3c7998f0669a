namespace Orrery.Game.Input;

/// <summary>The class-wide state of keyboard play; a new world starts without any.</summary>
public static class InputStatics
{
    public static void ResetForNewWorld()
    {
        BackKeyTarget.ResetStatics();
        KeyGesture.ResetStatics();
        FocusNavigator.ResetStatics();
    }
}
