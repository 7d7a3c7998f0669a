using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// Lets the player type a lock's code: digits typed while the lock is shown open its keyboard
/// (<see cref="keyboard"/>) with those digits in it, and each digit entered on that keyboard turns
/// the roller at its place, so the rollers always show what was typed. Backspace and Enter work
/// the keyboard itself; a right code opens the lock through its rollers, as turning them would.
/// </summary>
public class LockDigitsTypedEntry : Behaviour
{
    public LockDigitsWindow? window;
    public TouchScreenKeyboardActivator? keyboard;

    private string _applied = "";

    protected override void OnEnable() => _applied = "";

    protected override void Update()
    {
        if (IsNone(window) || IsNone(keyboard) || InputState.Current is not { } input) return;
        var open = keyboard!.OpenKeyboard;
        if (open is null)
        {
            _applied = "";
            var typed = Digits(input.TypedText);
            if (typed.Length == 0 || window!.IsInputBlocked) return;
            keyboard.ShowKeyboard();
            open = keyboard.OpenKeyboard;
            if (open is null) return;
            open.Type(typed);
        }
        Apply(open.Text);
    }

    private void Apply(string text)
    {
        if (text == _applied) return;
        _applied = text;
        var rollers = window!.rollers;
        for (var i = 0; i < text.Length && i < rollers.Count; i++)
        {
            var roller = rollers[i];
            if (IsNone(roller) || text[i] is < '0' or > '9') continue;
            roller!.TurnTo(text[i] - '0');
        }
    }

    private static string Digits(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var digits = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
            if (c is >= '0' and <= '9') digits.Append(c);
        return digits.ToString();
    }
}
