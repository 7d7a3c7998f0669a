using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Routines;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A deflector of the fume hood that the player drags from its tray into a slot. Slots are
/// objects tagged "Position" with a 2D trigger collider; the bumper's own trigger (a child with
/// <see cref="Trigger2DCallbacks"/>) notes the slots it overlaps, and on release it takes the
/// nearest one. Its deflecting <see cref="body"/> is on only while it sits in a slot, and a taken
/// slot's collider is off so that no other bumper can take it.
/// </summary>
/// <remarks>
/// Trigger contacts need a body on one side: give the bumper a kinematic <see cref="Rigidbody2D"/>.
/// </remarks>
public class Fumehood_Bumper : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string PositionTag = "Position";

    /// <summary>The deflecting surface; enabled only while the bumper sits in a slot.</summary>
    public Collider2D? body;

    /// <summary>Shown while the bumper is dragged.</summary>
    public SceneObject? highlight;

    /// <summary>Raised when the player takes the bumper up (for a pick-up sound).</summary>
    public EventList onTaken = new();

    /// <summary>Raised when the player lets it go: true when it took a slot, false when it went back to the tray.</summary>
    public EventList<bool> onDropped = new();

    [NonSerialized]
    public Vector3 initialPosition;

    [NonSerialized]
    public Transform? parent;

    [NonSerialized]
    public Vector3 offset;

    /// <summary>The slot the bumper sits in, none while it is in the tray or held.</summary>
    [NonSerialized]
    public SceneObject? position;

    [NonSerialized]
    public List<SceneObject> positionsInRange = [];

    [NonSerialized]
    public Camera? mainCamera;

    [NonSerialized]
    public Trigger2DCallbacks? trigger;

    private RoutineHandle? _entry;
    private Fumehood? _hood;

    private static World? _selectedWorld;
    private static Fumehood_Bumper? _selected;
    private static World? _soundWorld;
    private static bool _playInitialSound = true;

    /// <summary>The bumper being dragged; at most one.</summary>
    public static Fumehood_Bumper? selected
    {
        get => ReferenceEquals(_selectedWorld, World.Current) && !IsNone(_selected) ? _selected : null;
        private set
        {
            _selected = value;
            _selectedWorld = World.Current;
        }
    }

    /// <summary>The entry sound is still to be played (once for all bumpers entering together).</summary>
    public static bool playInitialSound
    {
        get
        {
            StartsAfreshInNewWorld();
            return _playInitialSound;
        }
        set
        {
            StartsAfreshInNewWorld();
            _playInitialSound = value;
        }
    }

    private static void StartsAfreshInNewWorld()
    {
        if (ReferenceEquals(_soundWorld, World.Current)) return;
        _soundWorld = World.Current;
        _playInitialSound = true;
    }

    public bool IsEntering => _entry is not null;

    protected override void Awake()
    {
        mainCamera = Camera.Main;
        parent = Transform.Parent;
        initialPosition = Transform.LocalPosition;
        SetBody(false);
        if (!IsNone(highlight)) highlight!.SetActive(false);
        trigger = GetComponentInChildren<Trigger2DCallbacks>(true);
        if (IsNone(trigger)) Log.Error($"Fumehood_Bumper '{Name}' has no Trigger2DCallbacks on itself or a child; it cannot find a slot", this);
        else
        {
            trigger!.onContactEnter2D += OnContactEnter;
            trigger.onContactExit2D += OnContactExit;
        }
        _hood = Fumehood.Instance;
        _hood?.onSolved.AddListener(BackToTray);
    }

    protected override void OnEnable()
    {
        if (_hood is null || _hood.Solved || !SceneObject.ActiveInHierarchy) return;
        _entry = StartRoutine(EntryAnim());
    }

    protected override void OnDisable()
    {
        if (!IsNone(highlight)) highlight!.SetActive(false);
        // A drag cut short by closing the hood ends in the tray: the next opening starts from there.
        if (ReferenceEquals(selected, this)) selected = null;
        FreeSlot();
        SetBody(false);
        StopRoutine(_entry);
        _entry = null;
        playInitialSound = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(selected, this)) selected = null;
        if (!IsNone(trigger))
        {
            trigger!.onContactEnter2D -= OnContactEnter;
            trigger.onContactExit2D -= OnContactExit;
        }
        _hood?.onSolved.RemoveListener(BackToTray);
    }

    // ---- slots in range ----

    private void OnContactEnter(Collider2D other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(PositionTag) && !positionsInRange.Contains(obj)) positionsInRange.Add(obj);
    }

    private void OnContactExit(Collider2D other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(PositionTag)) positionsInRange.Remove(obj);
    }

    // Trigger contacts come with physics steps, and a frame may have none: on release the slots
    // under the bumper are asked for directly, so a quick drop lands the same at every frame rate.
    private void RefreshPositionsInRange()
    {
        if (IsNone(trigger)) return;
        positionsInRange.Clear();
        foreach (var c in trigger!.GetComponents<Collider2D>())
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var other in Physics2D.OverlapCollider(c))
                if (other.SceneObject.CompareTag(PositionTag) && !positionsInRange.Contains(other.SceneObject))
                    positionsInRange.Add(other.SceneObject);
        }
    }

    // ---- dragging ----

    public void OnPointerDown(PointerEventData e)
    {
        if (selected is not null || _entry is not null || _hood is null || _hood.Solved) return;
        selected = this;
        SetBody(false);
        if (!IsNone(highlight)) highlight!.SetActive(true);
        var local = Transform.LocalPosition - ToParent(e.CurrentHitWorldPosition);
        offset = new Vector3(local.x, local.y, 0f);
        FreeSlot();
        onTaken.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!ReferenceEquals(selected, this)) return;
        var cam = IsNone(mainCamera) ? Camera.Main : mainCamera;
        if (IsNone(cam)) return;
        var world = cam!.ScreenToWorldPoint(new Vector3(e.Position.x, e.Position.y, 0f));
        var local = ToParent(world) + offset;
        Transform.LocalPosition = new Vector3(local.x, local.y, Transform.LocalPosition.z);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!ReferenceEquals(selected, this)) return;
        onDropped.Invoke(Drop());
    }

    /// <summary>Lets the bumper go; true when it took a slot.</summary>
    private bool Drop()
    {
        selected = null;
        if (!IsNone(highlight)) highlight!.SetActive(false);
        RefreshPositionsInRange();
        if (positionsInRange.Count == 0)
        {
            Transform.LocalPosition = initialPosition;
            SetBody(false);
            return false;
        }
        var here = Transform.Position;
        var nearest = positionsInRange.OrderBy(p => (p.Transform.Position - here).sqrMagnitude).First();
        position = nearest;
        Transform.LocalPosition = ToParent(nearest.Transform.Position);
        var slotCollider = nearest.GetComponent<Collider2D>();
        if (!IsNone(slotCollider)) slotCollider!.Enabled = false;
        SetBody(true);
        return true;
    }

    /// <summary>The slot becomes free for the others; the bumper no longer holds it.</summary>
    private void FreeSlot()
    {
        if (IsNone(position)) return;
        var slotCollider = position!.GetComponent<Collider2D>();
        if (!IsNone(slotCollider)) slotCollider!.Enabled = true;
        position = null;
    }

    private void BackToTray()
    {
        if (ReferenceEquals(selected, this)) selected = null;
        if (!IsNone(highlight)) highlight!.SetActive(false);
        FreeSlot();
        SetBody(false);
        Transform.LocalPosition = initialPosition;
    }

    private void SetBody(bool on)
    {
        if (!IsNone(body)) body!.Enabled = on;
    }

    private Vector3 ToParent(Vector3 world) => IsNone(parent) ? world : parent!.InverseTransformPoint(world);

    // ---- entry ----

    private IEnumerator<Wait?> EntryAnim()
    {
        // From straight above the tray place, at the top edge of the screen.
        var start = initialPosition;
        var cam = IsNone(mainCamera) ? Camera.Main : mainCamera;
        if (!IsNone(cam))
        {
            var top = cam!.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)).y;
            var home = IsNone(parent) ? initialPosition : parent!.TransformPoint(initialPosition);
            start = ToParent(new Vector3(home.x, top, home.z));
        }
        var time = _hood?.bumpersInitialAnimTime ?? 1f;
        var t = 0f;
        while (t < time)
        {
            Transform.LocalPosition = Vector3.Lerp(start, initialPosition, t / time);
            t += Time.DeltaTime;
            yield return null;
        }
        if (playInitialSound)
        {
            playInitialSound = false;
            if (_hood is not null && !IsNone(_hood.bumberInitialSound)) SoundManager.Instance?.Play(_hood.bumberInitialSound);
        }
        Transform.LocalPosition = initialPosition;
        _entry = null;
    }
}
