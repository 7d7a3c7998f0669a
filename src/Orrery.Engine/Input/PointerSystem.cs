using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Input;

/// <summary>
/// Turns the frame's pointer input into pointer events on scene objects, for canvas elements and
/// 2D colliders alike.
///
/// Hit test: the canvas first (the hit-testable element containing the point with the highest
/// draw order; an element without handlers still blocks what lies behind it), then the world
/// through the main camera (the collider drawn on top: the renderer's sorting layer, then its
/// order, then the smaller z; see <see cref="Physics2D.OverlapPoint"/>).
///
/// Routing: an event goes to the first object, from the hit object up through its ancestors,
/// that has an enabled component implementing the handler, and every enabled handler component
/// of that object receives it (until one sets <see cref="PointerEventData.Used"/>). Handler
/// targets are chosen at the press: up, drag and end drag go there wherever the pointer is;
/// click only when the release finds the same click target; the drag target is the first object
/// with a begin-drag or drag handler. A drag begins once the pointer is <see cref="DragThreshold"/>
/// design pixels from the press; if the drag target is another object than the press's up or
/// click target, those are finished then (up now, no click). Release order: up → click → drop
/// (to the drop handler under the pointer, only after a drag) → end drag. Enter and exit follow
/// the hovered object (to each object between it and the common ancestor with the previous
/// one), also while pressed; touches exit when lifted, the mouse keeps hovering. Pointers are
/// independent of each other.
/// </summary>
public sealed class PointerSystem : IFrameSystem
{
    private sealed class Record
    {
        public required PointerEventData Data;
        public SceneObject? Hovered;
        public SceneObject? UpTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
        public bool Pressed;
        public bool Dragging;
        public int SeenFrame;
    }

    private readonly Dictionary<int, Record> _records = [];
    private readonly List<int> _order = [];
    private readonly List<int> _still = [];
    // A hit test's candidates; hit tests do not nest (they only read the scene).
    private readonly List<IUiHitTarget> _uiTargets = [];
    private readonly List<Collider2D> _worldHits = [];

    public PointerSystem(InputState input) => Input = input;

    /// <summary>The world's pointer system (with the world's input state), added on first use.</summary>
    public static PointerSystem Install(World world)
    {
        var existing = world.GetSystem<PointerSystem>();
        if (existing is not null) return existing;
        var created = new PointerSystem(InputState.Of(world));
        world.AddSystem(created);
        return created;
    }

    public InputState Input { get; }

    /// <summary>Distance in design pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Layers of the colliders pointers can hit (also limited by the camera's culling mask).</summary>
    public int WorldLayerMask { get; set; } = Physics2D.DefaultRaycastLayers;

    /// <summary>While false no events are raised (pointers still come and go).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The live event data of a pointer, or none when the pointer is not present.</summary>
    public PointerEventData? GetEventData(int pointerId) => _records.TryGetValue(pointerId, out var r) ? r.Data : null;

    /// <summary>What a pointer at the screen point would hit now.</summary>
    public PointerHit Raycast(Vector2 screen)
    {
        IUiHitTarget? best = null;
        var bestOrder = 0;
        SceneObject.FindAll(_uiTargets);
        foreach (var target in _uiTargets)
        {
            if (!target.IsHitTestable || !target.ContainsScreenPoint(screen)) continue;
            // Each draw order ranks every canvas and walks one, so it is worked out once per candidate.
            var order = target.DrawOrder;
            if (best is null || order > bestOrder) (best, bestOrder) = (target, order);
        }
        _uiTargets.Clear();
        if (best is not null) return new PointerHit(best.SceneObject, new Vector3(screen.x, screen.y, 0f), true);
        return WorldRaycast(screen);
    }

    private PointerHit WorldRaycast(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return new PointerHit(null, Vector3.zero, false);
        var plane = camera.ScreenToWorldOnPlane(screen);
        var physics = Input.World.GetSystem<Physics2DSystem>();
        if (physics is not null)
        {
            var hits = _worldHits;
            physics.OverlapPointAll(hits, plane, WorldLayerMask & camera.cullingMask);
            if (hits.Count > 0)
            {
                var c = hits[0];
                hits.Clear();
                return new PointerHit(c.SceneObject, new Vector3(plane.x, plane.y, c.Transform.Position.z), false);
            }
        }
        return new PointerHit(null, plane, false);
    }

    void IFrameSystem.PointerPhase()
    {
        if (!Enabled)
        {
            _records.Clear();
            _order.Clear();
            return;
        }
        var frame = Input.World.FrameCount;
        var count = Input.FramePointerEventCount;
        for (var i = 0; i < count; i++)
        {
            var e = Input.FramePointerEventAt(i);
            var rec = GetOrCreate(e.PointerId, e.Position);
            rec.SeenFrame = frame;
            switch (e.Kind)
            {
                case PointerInputKind.Down:
                    MoveTo(rec, e.Position);
                    if (!rec.Pressed) Press(rec);
                    break;
                case PointerInputKind.Move:
                    MoveTo(rec, e.Position);
                    break;
                case PointerInputKind.Up:
                case PointerInputKind.Cancel:
                    MoveTo(rec, e.Position);
                    if (rec.Pressed) Release(rec, e.Kind == PointerInputKind.Cancel);
                    if (e.PointerId != InputState.MousePointerId) Remove(rec);
                    break;
                case PointerInputKind.Leave:
                    if (rec.Pressed) Release(rec, canceled: true);
                    Remove(rec);
                    break;
                default:
                    throw new NotImplementedException($"Pointer input {e.Kind}");
            }
        }

        // Pointers that stood still: what lies under them may have changed.
        _still.AddRange(_order);
        try
        {
            foreach (var id in _still)
            {
                if (!_records.TryGetValue(id, out var rec) || rec.SeenFrame == frame) continue;
                rec.Data.Delta = Vector2.zero;
                Refresh(rec);
            }
        }
        finally { _still.Clear(); }
    }

    private Record GetOrCreate(int id, Vector2 position)
    {
        if (_records.TryGetValue(id, out var rec)) return rec;
        rec = new Record { Data = new PointerEventData { PointerId = id, Position = position } };
        _records[id] = rec;
        _order.Add(id);
        return rec;
    }

    private void Remove(Record rec)
    {
        UpdateHover(rec, null);
        _records.Remove(rec.Data.PointerId);
        _order.Remove(rec.Data.PointerId);
    }

    private void Refresh(Record rec)
    {
        var e = rec.Data;
        var hit = Raycast(e.Position);
        e.CurrentHitObject = hit.Object;
        e.CurrentHitWorldPosition = hit.WorldPoint;
        e.IsOverUi = hit.IsUi;
        e.WorldPosition = Camera.Main is { } cam ? cam.ScreenToWorldOnPlane(e.Position) : Vector3.zero;
        UpdateHover(rec, hit.Object);
    }

    private void MoveTo(Record rec, Vector2 position)
    {
        var e = rec.Data;
        e.Delta = position - e.Position;
        e.Position = position;
        Refresh(rec);
        if (rec.Pressed && e.Delta != Vector2.zero) ProcessDrag(rec);
    }

    private void Press(Record rec)
    {
        var e = rec.Data;
        var hit = e.CurrentHitObject;
        rec.Pressed = true;
        rec.Dragging = false;
        e.IsPressed = true;
        e.IsDragging = false;
        e.PressPosition = e.Position;
        e.PressWorldPosition = e.CurrentHitWorldPosition;
        e.PressHitObject = hit;

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        rec.UpTarget = FindHandler<IPointerUpHandler>(hit);
        rec.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        rec.DragTarget = FindDragHandler(hit);
        e.PointerPress = downTarget ?? rec.ClickTarget ?? rec.UpTarget;
        e.PointerDrag = rec.DragTarget;
        Send<IPointerDownHandler>(downTarget, e, (h, d) => h.OnPointerDown(d));
    }

    private void ProcessDrag(Record rec)
    {
        var e = rec.Data;
        if (rec.DragTarget is null) return;
        if (!rec.Dragging)
        {
            if ((e.Position - e.PressPosition).sqrMagnitude < DragThreshold * DragThreshold) return;
            rec.Dragging = true;
            e.IsDragging = true;
            if (rec.UpTarget is not null && !ReferenceEquals(rec.UpTarget, rec.DragTarget))
            {
                Send<IPointerUpHandler>(rec.UpTarget, e, (h, d) => h.OnPointerUp(d));
                rec.UpTarget = null;
            }
            if (rec.ClickTarget is not null && !ReferenceEquals(rec.ClickTarget, rec.DragTarget)) rec.ClickTarget = null;
            if (!ReferenceEquals(e.PointerPress, rec.DragTarget)) e.PointerPress = rec.UpTarget ?? rec.ClickTarget;
            Send<IBeginDragHandler>(rec.DragTarget, e, (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(rec.DragTarget, e, (h, d) => h.OnDrag(d));
    }

    private void Release(Record rec, bool canceled)
    {
        var e = rec.Data;
        var over = e.CurrentHitObject;
        e.IsPressed = false;
        Send<IPointerUpHandler>(rec.UpTarget, e, (h, d) => h.OnPointerUp(d));
        if (!canceled && rec.ClickTarget is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(over), rec.ClickTarget))
            Send<IPointerClickHandler>(rec.ClickTarget, e, (h, d) => h.OnPointerClick(d));
        if (rec.Dragging && !canceled)
            Send<IDropHandler>(FindHandler<IDropHandler>(over), e, (h, d) => h.OnDrop(d));
        if (rec.Dragging)
            Send<IEndDragHandler>(rec.DragTarget, e, (h, d) => h.OnEndDrag(d));

        rec.Pressed = false;
        rec.Dragging = false;
        rec.UpTarget = rec.ClickTarget = rec.DragTarget = null;
        e.IsDragging = false;
        e.PointerPress = null;
        e.PointerDrag = null;
    }

    private void UpdateHover(Record rec, SceneObject? now)
    {
        var old = rec.Hovered;
        if (old is not null && old.IsDestroyed) old = null;
        if (now is not null && now.IsDestroyed) now = null;
        if (ReferenceEquals(old, now))
        {
            rec.Hovered = now;
            return;
        }
        var common = CommonAncestor(old, now);
        rec.Hovered = now;
        for (var t = old; t is not null && !ReferenceEquals(t, common); t = t.Transform.Parent?.SceneObject)
            Send<IPointerExitHandler>(t, rec.Data, (h, d) => h.OnPointerExit(d));
        for (var t = now; t is not null && !ReferenceEquals(t, common); t = t.Transform.Parent?.SceneObject)
            Send<IPointerEnterHandler>(t, rec.Data, (h, d) => h.OnPointerEnter(d));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x.SceneObject;
        return null;
    }

    /// <summary>
    /// The nearest object, from the topmost hit at the screen point up through its ancestors, that a
    /// press there would reach: one with an enabled down, click, begin-drag or drag handler. None
    /// when nothing there reacts (or the system is off): what a cursor needs to show "tappable".
    /// </summary>
    public SceneObject? PressTarget(Vector2 screen) => Enabled ? PressTargetFrom(Raycast(screen).Object) : null;

    /// <summary>
    /// <see cref="PressTarget"/> for many points against the screen as it is now: the canvas
    /// elements are ranked once, so a pass over every object of a screen (the keyboard's focus,
    /// the hotspot reveal) stays cheap. Use it at once; it does not see later changes.
    /// </summary>
    public Func<Vector2, SceneObject?> PressTargetProbe()
    {
        var ui = new List<(IUiHitTarget Target, int Order)>();
        foreach (var target in SceneObject.FindAll<IUiHitTarget>())
            if (target.IsHitTestable) ui.Add((target, target.DrawOrder));
        ui.Sort((a, b) => b.Order.CompareTo(a.Order));
        return screen =>
        {
            if (!Enabled) return null;
            foreach (var (target, _) in ui)
                if (target.ContainsScreenPoint(screen)) return PressTargetFrom(target.SceneObject);
            return PressTargetFrom(WorldRaycast(screen).Object);
        };
    }

    private static SceneObject? PressTargetFrom(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.IsDestroyed) continue;
            var o = t.SceneObject;
            if (HasHandler<IPointerDownHandler>(o) || HasHandler<IPointerClickHandler>(o) || HasHandler<IBeginDragHandler>(o) || HasHandler<IDragHandler>(o))
                return o;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> up through its ancestors with an enabled T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (!t.IsDestroyed && HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (!t.IsDestroyed && (HasHandler<IBeginDragHandler>(t.SceneObject) || HasHandler<IDragHandler>(t.SceneObject))) return t.SceneObject;
        return null;
    }

    private static void Send<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        e.Used = false;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            World.Guard(() => call(handler, e), c);
            if (e.Used) break;
        }
    }
}
