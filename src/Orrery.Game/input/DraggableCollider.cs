using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Input;

/// <summary>
/// An object that follows the finger while it is held, drawn above everything, and returns to
/// its start position when released or switched off.
/// </summary>
public class DraggableCollider : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Sorting order while held: above every other sprite.</summary>
    public const int DragSortingOrder = 32767;

    /// <summary>Depth in front of the camera at which the pointer is turned into a world point.</summary>
    public const float PointerDepth = 10f;

    [NonSerialized]
    public Vector3 offset;

    [NonSerialized]
    public Vector3 startPosition;

    [NonSerialized]
    public SpriteRenderer? sr;

    [NonSerialized]
    public int sortingOrder;

    [NonSerialized]
    public bool startPosDetermined;

    private int? _pointerId;

    public bool IsHeld => _pointerId is not null;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        startPosition = Transform.Position;
        startPosDetermined = true;
    }

    protected override void OnDisable()
    {
        if (_pointerId is not null && !IsNone(sr)) sr!.sortingOrder = sortingOrder;
        _pointerId = null;
        if (startPosDetermined) Transform.Position = startPosition;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointerId is not null) return;
        if (!IsNone(sr))
        {
            sortingOrder = sr!.sortingOrder;
            sr.sortingOrder = DragSortingOrder;
        }
        _pointerId = e.PointerId;
        offset = Transform.Position - PointerWorld(e.Position);
        foreach (var c in GetComponents<IBeginColliderDrag>()) c.OnBeginColliderDrag();
    }

    protected override void Update()
    {
        if (_pointerId is not { } id || InputState.Current is not { } input) return;
        if (input.TryGetPointer(id, out var touch) && touch.IsPressed) Transform.Position = PointerWorld(touch.Position) + offset;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pointerId != e.PointerId) return;
        _pointerId = null;
        if (!IsNone(sr)) sr!.sortingOrder = sortingOrder;
        Transform.Position = startPosition;
        foreach (var c in GetComponents<IEndColliderDrag>()) c.OnEndColliderDrag();
    }

    private static Vector3 PointerWorld(Vector2 screen) =>
        Camera.Main is { } cam ? cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, PointerDepth)) : new Vector3(screen.x, screen.y, 0f);
}
