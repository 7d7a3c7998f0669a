using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;
using Orrery.Game.Inventory;

namespace Orrery.Game.Input;

/// <summary>
/// Play without a mouse: a visible focus that the keyboard or a gamepad moves between everything
/// a tap can reach (scene objects, puzzle pieces, interface controls), and keys that tap it, use
/// the selected item on it, drag it, pick inventory slots and show every tappable object. The
/// focus acts through a finger of its own: a tap is a real press and release at the focused
/// object's point, a drag real moves, so every object reacts exactly as to a touch and a puzzle
/// needs nothing to be playable by keys beyond the taps and drags it already takes.
/// </summary>
/// <remarks>
/// The key table is <see cref="FocusKeys"/> (and docs/command-line.md). Escape and the gamepad's
/// back buttons stay with the options hotkey, which asks <see cref="TryHandleBack"/> first, so a
/// drag held by the keys is let go before anything closes. The ring hides when the mouse is used
/// and comes back with the next focus key, where it was.
/// </remarks>
public class FocusNavigator : Behaviour
{
    /// <summary>The pointer id of the focus's finger: apart from the mouse and from the touches of a pinch.</summary>
    public const int FingerId = 64;

    /// <summary>Design pixels a dragged finger moves for one press of an arrow key, and per second while one is held.</summary>
    public const float GrabStep = 24f;
    public const float GrabSpeed = 420f;

    /// <summary>A held arrow repeats after this long, then this often (real time: the options window stops game time).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;

    /// <summary>Frames a keyboard drag from one inventory slot to another takes.</summary>
    public const int DragFrames = 8;

    /// <summary>Size of the square the ring marks round the finger while the keys drag it.</summary>
    public const float FingerMark = 40f;

    private static readonly List<FocusNavigator> Alive = [];

    public FocusFrame? ring;
    public HotspotReveal? reveal;

    private readonly Queue<Action<InputState>> _steps = new();
    private SceneObject? _focused;
    private Vector2 _point;
    private bool _hovering;
    private Vector2 _hoverPoint;
    private bool _grabbing;
    private Vector2 _grabPoint;
    private Key _repeatKey;
    private float _repeatAt;

    /// <summary>The navigator of the running interface, if any.</summary>
    public static FocusNavigator? Current => Alive.Count == 0 ? null : Alive[0];

    /// <summary>What the focus rests on (also while the ring is hidden), or none.</summary>
    public SceneObject? Focused => IsNone(_focused) ? null : _focused;

    /// <summary>True while the ring is wanted on screen (after a focus key, until the mouse is used).</summary>
    public bool RingShown { get; private set; }

    /// <summary>True while the keys hold a drag.</summary>
    public bool IsGrabbing => _grabbing;

    /// <summary>
    /// True while the finger still plays what a key started (a tap, a drag, a swipe), up to the
    /// frame that sees its last move: a script waits for it, so a key step ends with its tap done.
    /// </summary>
    public bool Busy => _steps.Count > 0 || _lastStepFrame == Time.FrameCount;

    private int _lastStepFrame = -1;

    /// <summary>Lets go of a drag the keys hold, as the back key; false when there is none.</summary>
    public static bool TryHandleBack()
    {
        var nav = Current;
        if (nav is null || !nav._grabbing) return false;
        var input = InputState.Current;
        if (input is not null) nav.EndGrab(input, cancel: true);
        return true;
    }

    internal static void ResetStatics() => Alive.Clear();

    protected override void OnEnable()
    {
        if (!Alive.Contains(this)) Alive.Add(this);
    }

    protected override void OnDisable()
    {
        Alive.Remove(this);
        if (InputState.Current is { } input)
        {
            if (_grabbing) EndGrab(input, cancel: true);
            Leave(input);
        }
        _steps.Clear();
        ring?.Hide();
        reveal?.Hide();
        RingShown = false;
    }

    protected override void OnDestroy() => Alive.Remove(this);

    protected override void Update()
    {
        var input = InputState.Current;
        var world = World.Current;
        if (input is null || world is null) return;
        // A gesture under way is played to its end whatever else happens (a tap that opened the
        // on-screen keyboard still lets go).
        if (_steps.Count > 0)
        {
            RunStep(input);
            return;
        }
        if (input.Keyboard is not null)
        {
            // The on-screen keyboard has the keys.
            reveal?.Hide();
            return;
        }
        if (MouseUsed(input)) HideRing(input);

        var revealHeld = input.GetKey(FocusKeys.Reveal) || input.GetKey(FocusKeys.PadReveal);
        if (revealHeld) reveal?.Show(FocusTargets.Gather(world));
        else reveal?.Hide();

        if (_grabbing)
        {
            Grab(input);
            return;
        }
        if (!input.AnyKeyDown && !Repeating(input)) return;
        HandleKeys(input, world);
        if (_steps.Count > 0) RunStep(input);
    }

    /// <summary>One step of the finger's gesture a frame; what it feeds reaches the game in the next frame.</summary>
    private void RunStep(InputState input)
    {
        _steps.Dequeue()(input);
        _lastStepFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        var input = InputState.Current;
        var world = World.Current;
        if (input is null || world is null || !RingShown) return;
        if (_grabbing)
        {
            ring?.Show(new Rect(_grabPoint.x - FingerMark / 2f, _grabPoint.y - FingerMark / 2f, FingerMark, FingerMark));
            return;
        }
        var target = Focused is { } f ? FocusTargets.Locate(world, f) : null;
        if (target is null)
        {
            // What had the focus went away or was covered (a close-up opened): the nearest thing
            // that can be tapped takes it. While only a tap-anywhere catcher is left (an item's
            // flight into the bar), the ring waits for the room to come back.
            target = FocusTargets.Nearest(FocusTargets.Gather(world), _point);
            if (target is { } only && FocusTargets.CoversScreen(only))
            {
                ring?.Hide();
                Leave(input);
                return;
            }
            if (target is { } moved) SetFocus(moved);
            else _focused = null;
        }
        if (target is not { } t)
        {
            ring?.Hide();
            Leave(input);
            return;
        }
        _point = t.Point;
        ring?.Show(t.ScreenRect);
        if (_steps.Count == 0 && (!_hovering || _hoverPoint != t.Point))
        {
            // The finger hovers where the focus is, so what lights up under a mouse lights up here too.
            input.PointerMove(FingerId, t.Point);
            _hovering = true;
            _hoverPoint = t.Point;
        }
    }

    // ---- keys ----

    private void HandleKeys(InputState input, World world)
    {
        foreach (var key in FocusKeys.Gestures)
        {
            if (!input.GetKeyDown(key)) continue;
            if (KeyGesture.For(key, Focused) is not { } gesture) continue;
            gesture.onKey.Invoke();
            if (gesture.swipe != Vector2.zero) Swipe(world, gesture);
            return;
        }

        var tiltKeys = input.TiltInUse;
        var previous = input.GetKey(Key.Shift);
        if (Pressed(input, Key.Tab) || input.GetKeyDown(Key.PadRB) || input.GetKeyDown(Key.PadLB))
        {
            var back = (previous && input.GetKeyDown(Key.Tab)) || input.GetKeyDown(Key.PadLB);
            Step(input, world, back ? -1 : 1);
            return;
        }
        foreach (var (key, direction, isArrow) in FocusKeys.Directions)
        {
            if (!Pressed(input, key)) continue;
            // The arrows tilt while something reads the tilt; the d-pad always moves the focus.
            if (isArrow && tiltKeys) continue;
            if (Focused?.GetComponent<Slider>() is { } slider && direction.y == 0f && RingShown)
            {
                var range = slider.MaxValue - slider.MinValue;
                slider.Value += direction.x * (slider.WholeNumbers ? 1f : range / 10f);
                return;
            }
            Move(input, world, direction);
            return;
        }
        if (input.GetKeyDown(FocusKeys.Tap) || input.GetKeyDown(FocusKeys.PadTap))
        {
            if (Show(input, world) is { } t && t.Target.GetComponent<Slider>() is null) Tap(t.Point);
            return;
        }
        if (input.GetKeyDown(FocusKeys.Use) || input.GetKeyDown(FocusKeys.PadUse))
        {
            UseSelected(input, world);
            return;
        }
        if (input.GetKeyDown(FocusKeys.Grab) || input.GetKeyDown(FocusKeys.PadGrab))
        {
            if (Show(input, world) is { } t) BeginGrab(input, t.Point);
            return;
        }
        for (var n = 1; n <= 9; n++)
        {
            if (!input.GetKeyDown(Key.Digit0 + n)) continue;
            SelectSlot(world, n);
            return;
        }
    }

    /// <summary>Down this frame, or held long enough to repeat now.</summary>
    private bool Pressed(InputState input, Key key)
    {
        var now = Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.GetKey(key) || now < _repeatAt) return false;
        _repeatAt = now + RepeatEvery;
        return true;
    }

    private bool Repeating(InputState input) => _repeatKey != Key.None && input.GetKey(_repeatKey) && Time.UnscaledTime >= _repeatAt;

    /// <summary>Shows the ring; the first focus key after the mouse only shows where the focus is.</summary>
    private FocusTarget? Show(InputState input, World world)
    {
        var target = Focused is { } f ? FocusTargets.Locate(world, f) : null;
        if (target is null)
        {
            var all = FocusTargets.Gather(world);
            target = RingShown ? FocusTargets.Nearest(all, _point) : all.Count > 0 ? all[0] : null;
        }
        RingShown = true;
        if (target is { } t) SetFocus(t);
        return target;
    }

    private void Step(InputState input, World world, int by)
    {
        var wasShown = RingShown && Focused is not null;
        var current = Show(input, world);
        if (!wasShown || current is null) return;
        var all = FocusTargets.Gather(world);
        if (all.Count == 0) return;
        var at = all.FindIndex(t => ReferenceEquals(t.Target, current.Value.Target));
        var next = at < 0 ? 0 : ((at + by) % all.Count + all.Count) % all.Count;
        Focus(all[next]);
    }

    private void Move(InputState input, World world, Vector2 direction)
    {
        var wasShown = RingShown && Focused is not null;
        var current = Show(input, world);
        if (!wasShown || current is null) return;
        var next = FocusTargets.InDirection(FocusTargets.Gather(world), current.Value.Point, direction, current.Value.Target);
        if (next is { } n) Focus(n);
    }

    private void Focus(FocusTarget target)
    {
        SetFocus(target);
    }

    private void SetFocus(FocusTarget target)
    {
        if (!ReferenceEquals(_focused, target.Target)) Log.Info("Focus on '" + PathOf(target.Target) + "'", this);
        _focused = target.Target;
        _point = target.Point;
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return path;
    }

    // ---- acting through the finger ----

    private void Tap(Vector2 point)
    {
        _steps.Enqueue(input =>
        {
            input.PointerMove(FingerId, point);
            input.PointerDown(FingerId, point);
        });
        _steps.Enqueue(input =>
        {
            input.PointerUp(FingerId, point);
            // A lifted touch is gone; the finger hovers again from the next frame.
            _hovering = false;
        });
    }

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        _steps.Enqueue(input =>
        {
            input.PointerMove(FingerId, from);
            input.PointerDown(FingerId, from);
        });
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.LerpUnclamped(from, to, (float)i / frames);
            _steps.Enqueue(input => input.PointerMove(FingerId, p));
        }
        _steps.Enqueue(input =>
        {
            input.PointerUp(FingerId, to);
            _hovering = false;
        });
    }

    private void Swipe(World world, KeyGesture gesture)
    {
        var start = gesture.from is { } f && !IsNone(f) ? f : gesture.SceneObject;
        Vector2 from;
        if (FocusTargets.Locate(world, start) is { } t) from = t.Point;
        else if (ScreenRectOf(start) is { } r) from = r.center;
        else return;
        Drag(from, from + gesture.swipe, gesture.swipeFrames);
    }

    /// <summary>The selected item on the focused object: on an inventory slot it is dropped there (combining), elsewhere it is used as a tap with the item does.</summary>
    private void UseSelected(InputState input, World world)
    {
        var bar = UIInventory.Instance;
        if (bar is null || IsNone(bar.selected) || Show(input, world) is not { } target) return;
        if (target.Target.GetComponent<UIItem>() is { } slot)
        {
            if (ReferenceEquals(slot, bar.selected)) return;
            var from = FocusTargets.Locate(world, bar.selected!.SceneObject);
            if (from is { } f) Drag(f.Point, target.Point, DragFrames);
            return;
        }
        Tap(target.Point);
    }

    private void SelectSlot(World world, int number)
    {
        var bar = UIInventory.Instance;
        if (bar is null) return;
        var shown = 0;
        foreach (var slot in bar.GetAllItemsSlots())
        {
            if (IsNone(slot) || !slot.SceneObject.ActiveInHierarchy) continue;
            if (++shown != number) continue;
            if (FocusTargets.Locate(world, slot.SceneObject) is { } t) Tap(t.Point);
            return;
        }
    }

    private void BeginGrab(InputState input, Vector2 point)
    {
        _grabbing = true;
        _grabPoint = point;
        input.KeysMoveFinger = true;
        input.PointerMove(FingerId, point);
        input.PointerDown(FingerId, point);
    }

    private void Grab(InputState input)
    {
        if (input.GetKeyDown(FocusKeys.Grab) || input.GetKeyDown(FocusKeys.PadGrab) || input.GetKeyDown(FocusKeys.Tap) || input.GetKeyDown(FocusKeys.PadTap))
        {
            EndGrab(input, cancel: false);
            return;
        }
        var move = Vector2.zero;
        foreach (var (key, direction, _) in FocusKeys.Directions)
        {
            if (input.GetKeyDown(key))
            {
                move += direction * GrabStep;
                _repeatKey = key;
                _repeatAt = Time.UnscaledTime + RepeatDelay;
            }
            else if (input.GetKey(key) && Time.UnscaledTime >= _repeatAt)
            {
                move += direction * (GrabSpeed * Time.UnscaledDeltaTime);
            }
        }
        if (move == Vector2.zero) return;
        _grabPoint = new Vector2(Mathx.Clamp(_grabPoint.x + move.x, 0f, Screen.Width), Mathx.Clamp(_grabPoint.y + move.y, 0f, Screen.Height));
        input.PointerMove(FingerId, _grabPoint);
    }

    private void EndGrab(InputState input, bool cancel)
    {
        _grabbing = false;
        input.KeysMoveFinger = false;
        if (cancel) input.PointerCancel(FingerId);
        else input.PointerUp(FingerId, _grabPoint);
        _hovering = false;
        _point = _grabPoint;
    }

    // ---- ring and finger ----

    private static bool MouseUsed(InputState input)
    {
        foreach (var e in input.FramePointerEvents)
            if (e.PointerId == InputState.MousePointerId && e.Kind is PointerInputKind.Down or PointerInputKind.Move) return true;
        return false;
    }

    private void HideRing(InputState input)
    {
        if (!RingShown) return;
        RingShown = false;
        ring?.Hide();
        if (!_grabbing) Leave(input);
    }

    private void Leave(InputState input)
    {
        if (!_hovering) return;
        input.PointerLeave(FingerId);
        _hovering = false;
    }

    /// <summary>Where an object is on the screen, for a focus that has nothing to tap there.</summary>
    internal static Rect? ScreenRectOf(SceneObject obj)
    {
        if (obj.Transform is RectTransform rt) return rt.ScreenRect;
        var camera = Engine.Cameras.Camera.Main;
        var collider = obj.GetComponentInChildren<Collider2D>();
        if (camera is null || collider is null) return null;
        var b = collider.Bounds;
        var a = camera.WorldToScreenPoint(new Vector3(b.xMin, b.yMin, 0f));
        var c = camera.WorldToScreenPoint(new Vector3(b.xMax, b.yMax, 0f));
        return new Rect(MathF.Min(a.x, c.x), MathF.Min(a.y, c.y), MathF.Abs(c.x - a.x), MathF.Abs(c.y - a.y));
    }
}
