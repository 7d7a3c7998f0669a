using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A framed diploma of the <see cref="DiplomasController"/>'s wall. Dragged over another diploma,
/// it sends that one gliding into its own place; released, the two have exchanged places.
/// </summary>
/// <remarks>
/// Its picture is the first sprite renderer in its children (the tap collider sits beside it,
/// so the picture's sorting order also ranks the taps); its contact area is the first
/// <see cref="Trigger2DCallbacks"/> in its children, a small trigger with a kinematic body that
/// touches the frames it is dragged over. Where a released diploma snaps to its place, its
/// picture glides there over <see cref="settleTime"/>, so the player sees it go.
/// </remarks>
public class Diploma : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public enum Shape
    {
        WideSmall = 0,
        WideBig = 1,
        ThinSmall = 2,
        ThinMedium = 3,
        ThinBig = 4,
    }

    public Shape shape;

    /// <summary>Seconds the picture takes to glide into a place its diploma was set to at once; 0 jumps.</summary>
    public float settleTime = 0.12f;

    /// <summary>Raised when a drag ends with an exchange: the dragged diploma, then the one it displaced.</summary>
    public event Action<Diploma, Diploma>? onSwap;

    [NonSerialized] public Vector3 basePosition;
    [NonSerialized] public Vector3 newBasePosition;
    [NonSerialized] public Diploma? swapped;

    /// <summary>The diploma being dragged, at most one at a time.</summary>
    public static Diploma? selected;

    private SpriteRenderer? _sr;
    private Trigger2DCallbacks? _trigger;
    private Vector3 _pictureHome;
    private Vector3 _lastPointer;
    private RoutineHandle? _move;
    private RoutineHandle? _settle;
    private bool _initialized;

    public SpriteRenderer? spriteRenderer => _sr;

    public Trigger2DCallbacks? trigger => _trigger;

    /// <summary>True while this diploma glides towards <see cref="newBasePosition"/>.</summary>
    public bool IsMoving => _move is { IsRunning: true };

    internal static void ResetStatics() => selected = null;

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        _sr = GetComponentInChildren<SpriteRenderer>(true);
        _trigger = GetComponentInChildren<Trigger2DCallbacks>(true);
        if (_sr is null) Log.Error("Diploma: no picture (a sprite renderer in its children); it cannot be seen", this);
        else _pictureHome = _sr.Transform.LocalPosition;
        if (_trigger is null) Log.Error("Diploma: no contact area (a Trigger2DCallbacks in its children); dragged, it displaces nothing", this);
        else _trigger.onContactEnter2D += OnContact;
        basePosition = Transform.LocalPosition;
        newBasePosition = basePosition;
    }

    /// <summary>Sends the diploma gliding to a place (its own when none is given); false without a controller.</summary>
    public bool MoveToBasePosition(Vector3? position = null)
    {
        if (DiplomasController.Current is not { } controller) return false;
        newBasePosition = position ?? basePosition;
        if (!IsMoving && SceneObject.ActiveInHierarchy)
        {
            controller.PlaySlide();
            _move = StartRoutine(MoveRoutine(controller));
        }
        return true;
    }

    private IEnumerator<Wait?> MoveRoutine(DiplomasController controller)
    {
        if (_trigger is not null) _trigger.fireEvents = false;
        while (Transform.LocalPosition != newBasePosition)
        {
            var speed = IsNone(controller) ? 5f : controller.diplomaMoveSpeed;
            Transform.LocalPosition = Vector3.MoveTowards(Transform.LocalPosition, newBasePosition, Time.DeltaTime * speed);
            yield return null;
        }
        if (_trigger is not null) _trigger.fireEvents = true;
        _move = null;
    }

    // ---- dragging ----

    public void OnPointerDown(PointerEventData e)
    {
        if (selected is not null && !IsNone(selected) && !ReferenceEquals(selected, this)) return;
        if (DiplomasController.Current is not { } controller || controller.Solved) return;
        if (_sr is not null) _sr.sortingOrder += 1;
        selected = this;
        newBasePosition = basePosition;
        _lastPointer = PointerWorld(e.Position);
        controller.PlayPickUp();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!ReferenceEquals(selected, this)) return;
        var now = PointerWorld(e.Position);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.x + now.x - _lastPointer.x, p.y + now.y - _lastPointer.y, p.z);
        _lastPointer = now;
    }

    private void OnContact(Collider2D other)
    {
        if (!ReferenceEquals(selected, this) || DiplomasController.Current is null || IsNone(other)) return;
        if (_trigger is not null && other.SceneObject.Layer != _trigger.SceneObject.Layer) return;
        var o = other.GetComponentInParent<Diploma>();
        if (o is null || ReferenceEquals(o, this) || (o._trigger is not null && !o._trigger.fireEvents)) return;
        if (swapped is not null && !ReferenceEquals(swapped, o)) swapped.MoveToBasePosition();
        if (o.newBasePosition == basePosition)
        {
            o.MoveToBasePosition();
            newBasePosition = basePosition;
        }
        else
        {
            o.MoveToBasePosition(basePosition);
            newBasePosition = o.basePosition;
        }
        swapped = o;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!ReferenceEquals(selected, this)) return;
        selected = null;
        if (_sr is not null) _sr.sortingOrder -= 1;
        DiplomasController.Current?.PlayDrop();
        Settle();
        if (swapped is not { } other) return;
        other.Settle();
        swapped = null;
        onSwap?.Invoke(this, other);
    }

    /// <summary>Puts the diploma on the place it is heading for at once; the picture glides after it.</summary>
    internal void Settle()
    {
        var from = Transform.LocalPosition;
        basePosition = newBasePosition;
        PlaceAt(basePosition, from);
    }

    /// <summary>Sets the diploma's place; its picture glides there from where the diploma was.</summary>
    internal void PlaceAt(Vector3 place, Vector3 from)
    {
        if (_move is not null)
        {
            StopRoutine(_move);
            _move = null;
            if (_trigger is not null) _trigger.fireEvents = true;
        }
        Transform.LocalPosition = place;
        if (_sr is null) return;
        if (_settle is not null) StopRoutine(_settle);
        _settle = null;
        var offset = from - place;
        if (settleTime <= 0f || offset == Vector3.zero || !SceneObject.ActiveInHierarchy)
        {
            _sr.Transform.LocalPosition = _pictureHome;
            return;
        }
        _settle = StartRoutine(SettleRoutine(new Vector3(offset.x, offset.y, 0f)));
    }

    private IEnumerator<Wait?> SettleRoutine(Vector3 offset)
    {
        var t = 0f;
        while (t < settleTime)
        {
            var k = 1f - t / settleTime;
            _sr!.Transform.LocalPosition = _pictureHome + offset * (k * k);
            yield return null;
            t += Time.DeltaTime;
        }
        _sr!.Transform.LocalPosition = _pictureHome;
        _settle = null;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(selected, this))
        {
            selected = null;
            if (_sr is not null) _sr.sortingOrder -= 1;
        }
        if (_move is not null)
        {
            StopRoutine(_move);
            _move = null;
        }
        if (_trigger is not null) _trigger.fireEvents = true;
        if (_settle is not null) StopRoutine(_settle);
        _settle = null;
        if (_sr is not null && _initialized) _sr.Transform.LocalPosition = _pictureHome;
        if (_initialized)
        {
            Transform.LocalPosition = basePosition;
            newBasePosition = basePosition;
        }
        swapped = null;
    }

    protected override void OnDestroy()
    {
        if (_trigger is not null) _trigger.onContactEnter2D -= OnContact;
        if (ReferenceEquals(selected, this)) selected = null;
    }

    private static Vector3 PointerWorld(Vector2 screen) =>
        Camera.Main is { } cam ? cam.ScreenToWorldOnPlane(screen) : new Vector3(screen.x, screen.y, 0f);
}
