using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// The one key table of keyboard and gamepad play (docs/command-line.md shows it to players and
/// room builders). Escape and the gamepad's B and Start are the back key, handled by the options
/// hotkey; F11 and Alt+Enter belong to the window.
/// </summary>
public static class FocusKeys
{
    /// <summary>Taps what has the focus.</summary>
    public const Key Tap = Key.Enter;
    public const Key PadTap = Key.PadA;

    /// <summary>Uses the selected item on what has the focus (on another inventory slot: combines the two).</summary>
    public const Key Use = Key.U;
    public const Key PadUse = Key.PadX;

    /// <summary>Presses the finger on what has the focus and keeps it down: the arrows drag it, the same key (or Enter) lets go, Escape takes it away.</summary>
    public const Key Grab = Key.G;
    public const Key PadGrab = Key.PadRT;

    /// <summary>Held: every object a tap can reach is marked.</summary>
    public const Key Reveal = Key.Space;
    public const Key PadReveal = Key.PadY;

    /// <summary>The keys that move the focus (or a dragged finger) and their directions; arrows tilt instead while something reads the tilt.</summary>
    public static readonly (Key Key, Vector2 Direction, bool IsArrow)[] Directions =
    [
        (Key.Up, Vector2.up, true),
        (Key.Down, Vector2.down, true),
        (Key.Left, Vector2.left, true),
        (Key.Right, Vector2.right, true),
        (Key.PadUp, Vector2.up, false),
        (Key.PadDown, Vector2.down, false),
        (Key.PadLeft, Vector2.left, false),
        (Key.PadRight, Vector2.right, false),
    ];

    /// <summary>Every key a puzzle's <see cref="KeyGesture"/> may claim before the focus gets it.</summary>
    public static readonly Key[] Gestures = [.. Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.PadB or Key.PadStart or Key.F11 or Key.Shift))];
}
