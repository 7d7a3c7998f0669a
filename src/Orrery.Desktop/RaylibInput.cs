using System.Text;
using Orrery.Engine.Input;
using Raylib_cs;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>
/// Reads the real mouse, keyboard and gamepad once a frame and feeds them to the
/// <see cref="InputFeed"/>: the left button and cursor are the mouse pointer, the wheel pinches,
/// keys and typed characters go to the game or the on-screen keyboard, the left stick tilts.
/// </summary>
public sealed class RaylibInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Engine, KeyboardKey[] Raylib)[] KeyMap = BuildKeyMap();

    private readonly HashSet<KeyboardKey> _pressed = [];
    private readonly StringBuilder _typed = new();
    private bool _mouseInside;

    /// <summary>F11 or Alt+Enter went down since the last poll: the window should toggle full screen.</summary>
    public bool FullScreenRequested { get; private set; }

    /// <summary>Reads the devices. While a script plays, their input is read and dropped, so it cannot disturb the run.</summary>
    public void Poll(InputFeed feed, Letterbox box, bool devicesDriveGame)
    {
        // Key presses are also taken from the device's queue: a key tapped faster than a frame
        // is down and up again by the time its level is read.
        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        var typed = DrainTypedCharacters();
        var wheel = Raylib.GetMouseWheelMove();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || _pressed.Contains(KeyboardKey.LeftAlt) || _pressed.Contains(KeyboardKey.RightAlt);
        FullScreenRequested = _pressed.Contains(KeyboardKey.F11) || (alt && (_pressed.Contains(KeyboardKey.Enter) || _pressed.Contains(KeyboardKey.KpEnter)));
        if (!devicesDriveGame) return;

        var m = Raylib.GetMousePosition();
        var design = box.WindowToDesign(new EngineVector2(m.X, m.Y));
        var pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        var onScreen = Raylib.IsCursorOnScreen();
        if (onScreen || pressed)
        {
            feed.Pointer(InputState.MousePointerId, design, pressed);
            _mouseInside = true;
        }
        else if (_mouseInside)
        {
            feed.Leave(InputState.MousePointerId);
            _mouseInside = false;
        }
        if (wheel != 0f) feed.Wheel(wheel, design);

        foreach (var (key, physical) in KeyMap)
        {
            var down = false;
            var tapped = false;
            foreach (var k in physical)
            {
                down |= Raylib.IsKeyDown(k);
                tapped |= _pressed.Contains(k);
            }
            // Alt+Enter belongs to the window (full screen), not to the game.
            if (alt && key == Key.Enter) continue;
            // A tap shorter than a frame still reaches the game: down and up in the same frame.
            if (tapped && !down) feed.Key(key, true);
            feed.Key(key, down);
        }
        if (typed.Length > 0) feed.Type(typed);

        var pad = Raylib.IsGamepadAvailable(0);
        if (pad)
        {
            var x = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            var y = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            feed.Stick(new EngineVector2(x, -y));
        }
        else
        {
            feed.Stick(EngineVector2.zero);
        }
        foreach (var (button, key) in PadMap)
        {
            // Only changes are fed: the stick presses the d-pad's keys too, and a level fed
            // every frame would let go of what the stick holds.
            var down = pad && Raylib.IsGamepadButtonDown(0, button);
            if (down == _padDown.Contains(button)) continue;
            if (down) _padDown.Add(button);
            else _padDown.Remove(button);
            feed.Key(key, down);
        }
    }

    private static readonly (GamepadButton Button, Key Key)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLB),
        (GamepadButton.RightTrigger1, Key.PadRB),
        (GamepadButton.RightTrigger2, Key.PadRT),
        (GamepadButton.MiddleRight, Key.PadStart),
    ];

    private readonly HashSet<GamepadButton> _padDown = [];

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private string DrainTypedCharacters()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));
        return _typed.ToString();
    }

    private static (Key, KeyboardKey[])[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.LeftShift, Key.Shift),
            (KeyboardKey.RightShift, Key.Shift),
        };
        for (var i = 0; i <= 9; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        return [.. map.GroupBy(m => m.Item2).Select(g => (g.Key, g.Select(m => m.Item1).ToArray()))];
    }
}
