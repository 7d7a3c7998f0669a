using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Desktop;

/// <summary>
/// Turns desktop input into the engine's input: pointer levels into down/move/up events, the
/// wheel into scrolling plus a two-finger pinch around the point, held arrow/A/D keys and a
/// gamepad stick into device tilt while the game reads the tilt (elsewhere the stick pushes the
/// d-pad's keys, for the keyboard focus), keys and typed characters into the game's keys and
/// text or into the open on-screen keyboard. The real mouse and keyboard and the script player both feed
/// this, so scripted and real play take the same road. Call <see cref="BeforeFrame"/> once
/// before every frame.
/// </summary>
public sealed class InputFeed
{
    /// <summary>First touch id of the emulated pinch; touch ids of a phone start at 0, the mouse has its own.</summary>
    public const int PinchFirstId = 0;

    /// <summary>Half the distance between the pinch's fingers when they go down, in design pixels.</summary>
    public const float PinchRadius = 80f;

    /// <summary>Each wheel notch moves each finger this far (zooming in spreads them), beyond the drag threshold.</summary>
    public const float PinchStepPerNotch = 12f;

    /// <summary>Frames without wheel movement after which the pinch's fingers are taken away.</summary>
    public const int PinchIdleFrames = 6;

    /// <summary>Tilt, in units of gravity, of a held tilt key.</summary>
    public const float KeyTilt = 0.5f;

    /// <summary>How fast key tilt follows the keys, in g per second, so it ramps like a turned phone.</summary>
    public const float TiltRate = 3f;

    private readonly Dictionary<int, (Vector2 Position, bool Pressed)> _pointers = [];
    private readonly HashSet<Key> _heldKeys = [];
    private readonly OnScreenKeypad _keypad = new();
    private bool _keypadOwnsPress;

    private bool _pinchActive;
    private bool _pinchDownSent;
    private Vector2 _pinchCentre;
    private float _pinchRadius;
    private float _pinchTarget;
    private int _pinchIdle;

    /// <summary>How far the stick must lean to push a d-pad key while nothing reads the tilt, and how far back it must come to let go.</summary>
    public const float StickPress = 0.55f;
    public const float StickRelease = 0.35f;

    private Vector2 _keyTilt;
    private Vector2 _stickTilt;
    private readonly HashSet<Key> _stickKeys = [];
    private Vector3 _lastAcceleration = new(0f, 0f, -1f);

    public InputFeed(InputState state)
    {
        State = state;
        State.HasTilt = true;
        State.KeyboardSupported = true;
        State.SetAcceleration(_lastAcceleration);
    }

    public InputState State { get; }

    public OnScreenKeypad Keypad => _keypad;

    /// <summary>The open on-screen keyboard, when there is one.</summary>
    public OnScreenKeyboard? Keyboard => State.Keyboard is { IsVisible: true } k ? k : null;

    public bool IsPinching => _pinchActive;

    public Vector3 Acceleration => _lastAcceleration;

    // ---- pointers ----

    /// <summary>Where a pointer is and whether it is pressed; changes become down, move and up events.</summary>
    public void Pointer(int id, Vector2 position, bool pressed)
    {
        var had = _pointers.TryGetValue(id, out var last);
        _pointers[id] = (position, pressed);
        var wasPressed = had && last.Pressed;

        // A press that starts on the keypad is the keypad's, to its release.
        if (pressed && !wasPressed && Keyboard is { } keyboard && OnScreenKeypad.Contains(position))
        {
            _keypadOwnsPress = true;
            _keypad.Press(position, keyboard);
            return;
        }
        if (_keypadOwnsPress)
        {
            if (!pressed)
            {
                _keypadOwnsPress = false;
                if (Keyboard is { } k) _keypad.Release(position, k);
                else _keypad.Cancel();
            }
            return;
        }

        if (pressed && !wasPressed)
        {
            if (had && last.Position != position) State.PointerMove(id, position);
            State.PointerDown(id, position);
        }
        else if (!pressed && wasPressed)
        {
            if (last.Position != position) State.PointerMove(id, position);
            State.PointerUp(id, position);
        }
        else if (!had || last.Position != position)
        {
            State.PointerMove(id, position);
        }
    }

    /// <summary>The pointer left the window (a held press is cancelled).</summary>
    public void Leave(int id)
    {
        if (!_pointers.Remove(id)) return;
        if (_keypadOwnsPress)
        {
            _keypadOwnsPress = false;
            _keypad.Cancel();
            return;
        }
        State.PointerLeave(id);
    }

    /// <summary>Where a pointer was last fed (pressed or hovering); false once it has left or before it came.</summary>
    public bool TryGetPosition(int id, out Vector2 position)
    {
        var had = _pointers.TryGetValue(id, out var last);
        position = had ? last.Position : Vector2.zero;
        return had;
    }

    // ---- wheel and pinch ----

    /// <summary>Wheel notches at a point: scrolling for the game, and a pinch around the point (positive spreads the fingers: zoom in).</summary>
    public void Wheel(float notches, Vector2 at)
    {
        if (notches == 0f) return;
        State.Scroll(new Vector2(0f, notches));
        if (!_pinchActive)
        {
            _pinchActive = true;
            _pinchDownSent = false;
            _pinchCentre = at;
            _pinchRadius = PinchRadius;
            _pinchTarget = PinchRadius;
        }
        _pinchTarget = MathF.Max(PinchStepPerNotch, _pinchTarget + notches * PinchStepPerNotch);
        _pinchIdle = 0;
    }

    private void AdvancePinch()
    {
        if (!_pinchActive) return;
        var a = PinchFirstId;
        var b = PinchFirstId + 1;
        if (!_pinchDownSent)
        {
            // The fingers land in one frame and move from the next, as a real pinch does.
            State.PointerDown(a, _pinchCentre - new Vector2(_pinchRadius, 0f));
            State.PointerDown(b, _pinchCentre + new Vector2(_pinchRadius, 0f));
            _pinchDownSent = true;
            return;
        }
        if (_pinchTarget != _pinchRadius)
        {
            _pinchRadius = _pinchTarget;
            State.PointerMove(a, _pinchCentre - new Vector2(_pinchRadius, 0f));
            State.PointerMove(b, _pinchCentre + new Vector2(_pinchRadius, 0f));
            _pinchIdle = 0;
            return;
        }
        if (++_pinchIdle < PinchIdleFrames) return;
        // Taken away rather than lifted: a pinch is no tap, so nothing under the fingers is clicked.
        State.PointerCancel(a);
        State.PointerCancel(b);
        _pinchActive = false;
    }

    // ---- keys and text ----

    /// <summary>A key went down or up. Escape, Enter and Backspace work the on-screen keyboard while it is open.</summary>
    public void Key(Key key, bool down)
    {
        if (down && Keyboard is { } keyboard)
        {
            switch (key)
            {
                case Engine.Input.Key.Escape: keyboard.Cancel(); return;
                case Engine.Input.Key.Enter when !keyboard.Options.Multiline: keyboard.Submit(); return;
                case Engine.Input.Key.Backspace: keyboard.Backspace(); return;
            }
        }
        if (down)
        {
            if (!_heldKeys.Add(key)) return;
            State.KeyDown(key);
        }
        else
        {
            if (!_heldKeys.Remove(key)) return;
            State.KeyUp(key);
        }
    }

    /// <summary>Typed characters go to the open on-screen keyboard, else to the game as typed text.</summary>
    public void Type(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (Keyboard is { } keyboard) keyboard.Type(text);
        else State.TypeText(text);
    }

    // ---- tilt ----

    /// <summary>A gamepad stick, -1..1 on each axis (y up); it adds to the key tilt.</summary>
    public void Stick(Vector2 stick) => _stickTilt = new Vector2(Mathx.Clamp(stick.x, -1f, 1f), Mathx.Clamp(stick.y, -1f, 1f));

    private void AdvanceTilt(float dt)
    {
        // The keys tilt only while something reads the tilt, and not while they drag a finger.
        var keysTilt = State.TiltInUse && !State.KeysMoveFinger;
        var left = keysTilt && (_heldKeys.Contains(Engine.Input.Key.Left) || _heldKeys.Contains(Engine.Input.Key.A));
        var right = keysTilt && (_heldKeys.Contains(Engine.Input.Key.Right) || _heldKeys.Contains(Engine.Input.Key.D));
        var up = keysTilt && _heldKeys.Contains(Engine.Input.Key.Up);
        var down = keysTilt && _heldKeys.Contains(Engine.Input.Key.Down);
        var target = new Vector2(((right ? 1f : 0f) - (left ? 1f : 0f)) * KeyTilt, ((up ? 1f : 0f) - (down ? 1f : 0f)) * KeyTilt);
        _keyTilt = Vector2.MoveTowards(_keyTilt, target, TiltRate * MathF.Max(0f, dt));
        var stick = State.TiltInUse ? _stickTilt : Vector2.zero;
        StickKeys(State.TiltInUse ? Vector2.zero : _stickTilt);
        var x = Mathx.Clamp(_keyTilt.x + stick.x * 0.8f, -1f, 1f);
        var y = Mathx.Clamp(_keyTilt.y + stick.y * 0.8f, -1f, 1f);
        var z = -MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y));
        var a = new Vector3(x, y, z);
        if (a == _lastAcceleration) return;
        _lastAcceleration = a;
        State.SetAcceleration(a);
    }

    /// <summary>A leaning stick holds the d-pad key of its direction, so it moves the focus as the d-pad does.</summary>
    private void StickKeys(Vector2 stick)
    {
        StickKey(Engine.Input.Key.PadLeft, -stick.x);
        StickKey(Engine.Input.Key.PadRight, stick.x);
        StickKey(Engine.Input.Key.PadUp, stick.y);
        StickKey(Engine.Input.Key.PadDown, -stick.y);
    }

    private void StickKey(Key key, float lean)
    {
        if (_stickKeys.Contains(key))
        {
            if (lean >= StickRelease) return;
            _stickKeys.Remove(key);
            Key(key, false);
        }
        else if (lean > StickPress && _stickKeys.Add(key))
        {
            Key(key, true);
        }
    }

    /// <summary>Plays out what spans frames (the pinch, the tilt ramp); call before every frame with its length.</summary>
    public void BeforeFrame(float deltaTime)
    {
        AdvancePinch();
        AdvanceTilt(deltaTime);
        if (_keypadOwnsPress && Keyboard is null)
        {
            _keypadOwnsPress = false;
            _keypad.Cancel();
        }
    }
}
