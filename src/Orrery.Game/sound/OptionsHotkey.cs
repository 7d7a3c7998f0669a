using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Sound;

/// <summary>
/// The desktop's back/pause key: Escape closes the innermost thing that is open (the options
/// window, else a close-up or panel that takes the back key) and opens the options window only
/// when nothing is. Opening does nothing where the options bar is not offered (the start-up
/// screen) or while a fade holds the game, so it can never leave time stopped by mistake. The
/// bar's own flag counts, not its canvas's: the main menu switches the whole in-game canvas off
/// and offers the options there with a button of its own.
/// </summary>
public class OptionsHotkey : Behaviour
{
    public Key key = Key.Escape;

    /// <summary>The gamepad's back and start buttons do the same.</summary>
    public Key padKey = Key.PadB;
    public Key padStartKey = Key.PadStart;

    /// <summary>The options bar; the key works only while it is switched on.</summary>
    public SceneObject? optionsBar;

    protected override void Update()
    {
        if (!PlayerInput.GetKeyDown(key) && !PlayerInput.GetKeyDown(padKey) && !PlayerInput.GetKeyDown(padStartKey)) return;
        // A drag held by the keys is let go first, before anything closes.
        if (Orrery.Game.Input.FocusNavigator.TryHandleBack()) return;
        var window = OptionsWindow.inst;
        if (window is null) return;
        if (window.SceneObject.ActiveSelf)
        {
            window.Hide();
            return;
        }
        if (Orrery.Game.Input.BackKeyTarget.TryHandleBack()) return;
        if (IsNone(optionsBar) || !optionsBar!.ActiveSelf) return;
        if (Time.TimeScale == 0f) return;
        window.Show();
    }
}
