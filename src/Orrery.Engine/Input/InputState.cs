using System.Text;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>
/// The input and device state of one world, fed by the backend (or a test) and read by the game.
///
/// Feeding methods queue what happened; the queue is taken over when the next frame first reads
/// input, so every reader of a frame — Start, physics steps, pointer events, Update, routines,
/// LateUpdate, render — sees the same state. What happened "this frame" (keys pressed, pointers
/// that went down or up, typed text, scrolling) reads as nothing once the frame is over.
/// Several moves of one pointer between two frames are merged into the last.
/// </summary>
public sealed class InputState : IFrameSystem
{
    /// <summary>The mouse: a pointer that keeps hovering when its button is released. Touches use ids from 0.</summary>
    public const int MousePointerId = -1;

    private enum QueuedKind { Pointer, KeyDown, KeyUp, Text, Scroll, Acceleration }

    private readonly record struct Queued(QueuedKind Kind, PointerInputEvent Pointer, Key Key, string? Text, Vector3 Value);

    private sealed class PointerSlot
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public Vector2 PressPosition;
        public bool Pressed;
        public bool Began;
        public bool Ended;
        public bool Canceled;
        public bool Gone;
    }

    private readonly World _world;
    private List<Queued> _queue = [];
    // The queue being applied; input queued meanwhile waits in the other for the next frame.
    private List<Queued> _applying = [];
    private readonly List<PointerSlot> _pointers = [];
    private readonly List<PointerInputEvent> _framePointerEvents = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly StringBuilder _typed = new();
    private readonly List<string> _urlRequests = [];
    private Vector2 _scroll;
    private Vector3 _acceleration;
    private int _latchedFrame;
    private int _tiltReadFrame = -100;

    public InputState(World world)
    {
        _world = world;
        Platform = DetectPlatform();
    }

    /// <summary>The world's input state, created and added on first use.</summary>
    public static InputState Of(World world)
    {
        var existing = world.GetSystem<InputState>();
        if (existing is not null) return existing;
        var created = new InputState(world);
        world.AddSystem(created);
        return created;
    }

    /// <summary>The current world's input state, or none without a world.</summary>
    public static InputState? Current => World.Current is { } w ? Of(w) : null;

    public World World => _world;

    // ---- device ----

    public RuntimePlatform Platform { get; set; }

    /// <summary>Whether the device reports tilt.</summary>
    public bool HasTilt { get; set; }

    /// <summary>Whether the backend can show an on-screen keyboard.</summary>
    public bool KeyboardSupported { get; set; } = true;

    public static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhone
        : OperatingSystem.IsBrowser() ? RuntimePlatform.Web
        : RuntimePlatform.LinuxDesktop;

    // ---- feeding (backend and tests) ----

    public void PointerDown(int pointerId, Vector2 screenPosition) => QueuePointer(PointerInputKind.Down, pointerId, screenPosition);

    /// <summary>A move of a held pointer, or of the hovering mouse (which then appears if it was not there).</summary>
    public void PointerMove(int pointerId, Vector2 screenPosition) => QueuePointer(PointerInputKind.Move, pointerId, screenPosition);

    public void PointerUp(int pointerId, Vector2 screenPosition) => QueuePointer(PointerInputKind.Up, pointerId, screenPosition);

    public void PointerCancel(int pointerId) => QueuePointer(PointerInputKind.Cancel, pointerId, LastKnownPosition(pointerId));

    public void PointerLeave(int pointerId) => QueuePointer(PointerInputKind.Leave, pointerId, LastKnownPosition(pointerId));

    public void KeyDown(Key key) => _queue.Add(new Queued(QueuedKind.KeyDown, default, key, null, default));

    public void KeyUp(Key key) => _queue.Add(new Queued(QueuedKind.KeyUp, default, key, null, default));

    /// <summary>Text typed on a physical keyboard (the on-screen keyboard has its own text).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) _queue.Add(new Queued(QueuedKind.Text, default, Key.None, text, default));
    }

    /// <summary>Mouse wheel or touchpad scrolling, in wheel steps.</summary>
    public void Scroll(Vector2 delta) => _queue.Add(new Queued(QueuedKind.Scroll, default, Key.None, null, delta));

    /// <summary>The device's acceleration in units of gravity (x: tilt to the right).</summary>
    public void SetAcceleration(Vector3 acceleration) => _queue.Add(new Queued(QueuedKind.Acceleration, default, Key.None, null, acceleration));

    private void QueuePointer(PointerInputKind kind, int id, Vector2 position)
    {
        if (kind == PointerInputKind.Move)
        {
            for (var i = _queue.Count - 1; i >= 0; i--)
            {
                var q = _queue[i];
                if (q.Kind != QueuedKind.Pointer || q.Pointer.PointerId != id) continue;
                if (q.Pointer.Kind == PointerInputKind.Move)
                {
                    _queue[i] = q with { Pointer = q.Pointer with { Position = position } };
                    return;
                }
                break;
            }
        }
        _queue.Add(new Queued(QueuedKind.Pointer, new PointerInputEvent(kind, id, position), Key.None, null, default));
    }

    private Vector2 LastKnownPosition(int id)
    {
        for (var i = _queue.Count - 1; i >= 0; i--)
            if (_queue[i].Kind == QueuedKind.Pointer && _queue[i].Pointer.PointerId == id) return _queue[i].Pointer.Position;
        foreach (var p in _pointers)
            if (p.Id == id) return p.Position;
        return Vector2.zero;
    }

    // ---- the frame's snapshot ----

    /// <summary>True while the frame that took over the queue runs; per-frame facts are visible only then.</summary>
    private bool InLatchedFrame
    {
        get
        {
            Latch();
            return _world.InFrame && _latchedFrame == _world.FrameCount;
        }
    }

    private void Latch()
    {
        if (!_world.InFrame || _latchedFrame == _world.FrameCount) return;
        _latchedFrame = _world.FrameCount;

        _pointers.RemoveAll(p => p.Gone);
        foreach (var p in _pointers)
        {
            p.FrameStart = p.Position;
            p.Began = p.Ended = p.Canceled = false;
        }
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        _scroll = Vector2.zero;
        _framePointerEvents.Clear();

        var queued = _queue;
        (_queue, _applying) = (_applying, _queue);
        _queue.Clear();
        try
        {
            foreach (var q in queued) Apply(q);
        }
        finally { queued.Clear(); }
    }

    private void Apply(Queued q)
    {
        switch (q.Kind)
        {
            case QueuedKind.Pointer: ApplyPointer(q.Pointer); break;
            case QueuedKind.KeyDown: if (_held.Add(q.Key)) _down.Add(q.Key); break;
            case QueuedKind.KeyUp: if (_held.Remove(q.Key)) _up.Add(q.Key); break;
            case QueuedKind.Text: _typed.Append(q.Text); break;
            case QueuedKind.Scroll: _scroll += (Vector2)q.Value; break;
            case QueuedKind.Acceleration: _acceleration = q.Value; break;
            default: throw new NotImplementedException($"Queued input {q.Kind}");
        }
    }

    private void ApplyPointer(PointerInputEvent e)
    {
        var slot = _pointers.Find(p => p.Id == e.PointerId);
        switch (e.Kind)
        {
            case PointerInputKind.Down:
                if (slot is null)
                {
                    slot = new PointerSlot { Id = e.PointerId, Position = e.Position, FrameStart = e.Position };
                    _pointers.Add(slot);
                }
                if (slot.Pressed)
                {
                    ApplyPointer(e with { Kind = PointerInputKind.Move });
                    return;
                }
                slot.Gone = false;
                slot.Position = e.Position;
                slot.PressPosition = e.Position;
                slot.Pressed = true;
                slot.Began = true;
                break;
            case PointerInputKind.Move:
                if (slot is null)
                {
                    slot = new PointerSlot { Id = e.PointerId, Position = e.Position, FrameStart = e.Position };
                    _pointers.Add(slot);
                }
                else if (slot.Gone)
                {
                    // A touch that ended stays ended; the mouse may come back in the same frame.
                    if (slot.Id != MousePointerId || slot.Pressed) return;
                    slot.Gone = false;
                }
                slot.Position = e.Position;
                break;
            case PointerInputKind.Up:
            case PointerInputKind.Cancel:
                if (slot is null || !slot.Pressed) return;
                slot.Position = e.Position;
                slot.Pressed = false;
                if (e.Kind == PointerInputKind.Up) slot.Ended = true;
                else slot.Canceled = true;
                if (slot.Id != MousePointerId) slot.Gone = true;
                break;
            case PointerInputKind.Leave:
                if (slot is null || slot.Gone) return;
                if (slot.Pressed)
                {
                    slot.Pressed = false;
                    slot.Canceled = true;
                    _framePointerEvents.Add(e with { Kind = PointerInputKind.Cancel, Position = slot.Position });
                }
                slot.Gone = true;
                e = e with { Position = slot.Position };
                break;
            default:
                throw new NotImplementedException($"Pointer input {e.Kind}");
        }
        _framePointerEvents.Add(e);
    }

    private Touch ToTouch(PointerSlot p, bool inFrame)
    {
        if (!inFrame) return new Touch(p.Id, p.Position, Vector2.zero, p.PressPosition, TouchPhase.Stationary, p.Pressed);
        var phase = p.Canceled ? TouchPhase.Canceled
            : p.Ended ? TouchPhase.Ended
            : p.Began ? TouchPhase.Began
            : p.Position != p.FrameStart ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(p.Id, p.Position, p.Position - p.FrameStart, p.PressPosition, phase, p.Pressed);
    }

    /// <summary>The raw pointer changes of this frame, in order (what the pointer system dispatches).</summary>
    public IReadOnlyList<PointerInputEvent> FramePointerEvents => InLatchedFrame ? _framePointerEvents.ToArray() : [];

    /// <summary>How many raw pointer changes this frame has, for a walk by <see cref="FramePointerEventAt"/> that allocates nothing.</summary>
    internal int FramePointerEventCount => InLatchedFrame ? _framePointerEvents.Count : 0;

    internal PointerInputEvent FramePointerEventAt(int index) => _framePointerEvents[index];

    /// <summary>Every pointer present this frame, hovering mouse included, in the order they appeared.</summary>
    public IReadOnlyList<Touch> Pointers
    {
        get
        {
            var inFrame = InLatchedFrame;
            var list = new List<Touch>(_pointers.Count);
            foreach (var p in _pointers)
                if (inFrame || !p.Gone) list.Add(ToTouch(p, inFrame));
            return list;
        }
    }

    /// <summary>The pressed pointers, plus those lifted or cancelled this frame.</summary>
    public IReadOnlyList<Touch> Touches
    {
        get
        {
            var inFrame = InLatchedFrame;
            var list = new List<Touch>(_pointers.Count);
            foreach (var p in _pointers)
                if (p.Pressed || (inFrame && (p.Ended || p.Canceled))) list.Add(ToTouch(p, inFrame));
            return list;
        }
    }

    public bool TryGetPointer(int pointerId, out Touch touch)
    {
        var inFrame = InLatchedFrame;
        foreach (var p in _pointers)
        {
            if (p.Id != pointerId || (!inFrame && p.Gone)) continue;
            touch = ToTouch(p, inFrame);
            return true;
        }
        touch = default;
        return false;
    }

    public bool GetKey(Key key)
    {
        Latch();
        return _held.Contains(key);
    }

    public bool GetKeyDown(Key key) => InLatchedFrame && _down.Contains(key);

    public bool GetKeyUp(Key key) => InLatchedFrame && _up.Contains(key);

    public bool AnyKeyDown => InLatchedFrame && _down.Count > 0;

    /// <summary>Text typed on a physical keyboard this frame.</summary>
    public string TypedText => InLatchedFrame ? _typed.ToString() : "";

    public Vector2 ScrollDelta => InLatchedFrame ? _scroll : Vector2.zero;

    public Vector3 Acceleration
    {
        get
        {
            Latch();
            if (_world.InFrame) _tiltReadFrame = _world.FrameCount;
            return _acceleration;
        }
    }

    /// <summary>
    /// True when the game read the tilt in the last frame (or this one): something that turns
    /// with the device is open. The desktop lets its tilt keys tilt only then, so everywhere else
    /// they are free to move the keyboard's focus.
    /// </summary>
    public bool TiltInUse => _world.FrameCount - _tiltReadFrame <= 1;

    /// <summary>Set while the keyboard drives a finger (a drag made with the arrow keys): the arrows then move it and tilt nothing.</summary>
    public bool KeysMoveFinger { get; set; }

    // ---- on-screen keyboard ----

    /// <summary>The keyboard that is open, or none; the backend draws it.</summary>
    public OnScreenKeyboard? Keyboard { get; private set; }

    internal OnScreenKeyboard OpenKeyboard(string text, KeyboardOptions options)
    {
        Keyboard?.Finish(KeyboardStatus.LostFocus);
        var keyboard = new OnScreenKeyboard(this, text, options);
        Keyboard = keyboard;
        return keyboard;
    }

    internal void KeyboardClosed(OnScreenKeyboard keyboard)
    {
        if (ReferenceEquals(Keyboard, keyboard)) Keyboard = null;
    }

    // ---- requests to the backend ----

    /// <summary>Set once the game asked to quit; the backend ends the run.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedEvent;

    /// <summary>Raised when the game asks to open a link; the backend opens it.</summary>
    public event Action<string>? UrlRequested;

    /// <summary>Links asked for since the backend last took them.</summary>
    public IReadOnlyList<string> PendingUrls => _urlRequests;

    internal void RequestQuit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    internal void RequestUrl(string url)
    {
        _urlRequests.Add(url);
        UrlRequested?.Invoke(url);
    }

    /// <summary>The links asked for, emptying the list.</summary>
    public List<string> TakeUrlRequests()
    {
        var list = _urlRequests.ToList();
        _urlRequests.Clear();
        return list;
    }
}
