using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A round lock of equal sectors, each belonging in its own slot angle. Every visit deals the
/// sectors in reverse order; tapping one sector and then another turns the two into each other's
/// slots. When every sector sits in its own slot the lock stores its solved flag, waits
/// <see cref="unlockDelay"/> and tells the activators that follow it: its logic result is the flag.
/// </summary>
public partial class DoorLock : SqmLogicBehaviourBase, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_DOOR_);

    /// <summary>Angles that differ by less than this count as equal, so the win test holds after float steps.</summary>
    public const float AngleTolerance = 0.001f;

    /// <summary>Degrees per second of the sectors while they swap.</summary>
    public float rotationSpeed = 90f;

    /// <summary>Seconds between the solving swap and the notification of the observers.</summary>
    public float unlockDelay = 1f;

    /// <summary>The sectors in slot order; each turns about its local z axis and has a child "Highlight".</summary>
    public OnColliderClick[] partsTriggers = [];

    /// <summary>Raised when a swap starts (bind the turning sound here).</summary>
    public EventList onAnimStart = new();

    /// <summary>Raised when a swap has ended, after the observers were told of a solution.</summary>
    public EventList onAnimEnd = new();

    /// <summary>Raised when a tap selects a sector (its highlight comes on).</summary>
    public EventList onSelect = new();

    [NonSerialized] public Part[] parts = [];
    [NonSerialized] public Part? selected;
    [NonSerialized] public bool initialized;

    private RoutineHandle? _swap;

    /// <summary>The stored solved flag; only true is written in play.</summary>
    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag("solved", PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>True while two sectors are turning.</summary>
    public bool IsSwapping => _swap is { IsRunning: true };

    /// <summary>Slot angle of index i among n sectors: (i × 360) div n.</summary>
    public static float SlotAngle(int index, int count) => count <= 0 ? 0f : index * 360 / count;

    private int Count => partsTriggers.Length;

    public override bool CalcLogicResult() => Solved;

    public override bool IsKeyUsedHere(string key) => false;

    /// <summary>True when every sector stands in its own slot.</summary>
    public bool IsPartsOnPlace()
    {
        foreach (var p in parts)
            if (!SameAngle(Wrap(p.Transform.LocalEulerZ), SlotAngle(p.index, Count))) return false;
        return true;
    }

    protected override void OnEnable()
    {
        if (!initialized)
        {
            Initialize();
            return;
        }
        if (Solved) RefreshObserversDirect();
    }

    protected override void OnDisable()
    {
        if (_swap is null) return;
        StopRoutine(_swap);
        _swap = null;
        // A sector caught between slots goes back to the slot it held; one that arrived keeps its new slot.
        foreach (var p in parts) SetAngle(p, p.prevRotation);
    }

    private void Initialize()
    {
        var list = new List<Part>();
        if (Count == 0) Log.Error("DoorLock: 'partsTriggers' holds no pieces", this);
        for (var i = 0; i < Count; i++)
        {
            var trigger = partsTriggers[i];
            if (IsNone(trigger))
            {
                Log.Error($"DoorLock: piece {i} of 'partsTriggers' is missing", this);
                continue;
            }
            var part = new Part { index = i, trigger = trigger, prevRotation = SlotAngle(i, Count) };
            part.highlight = trigger!.Transform.Find("Highlight")?.SceneObject;
            if (part.highlight is null) Log.Warning($"DoorLock: piece '{trigger.Name}' has no child 'Highlight'", this);
            else part.highlight.SetActive(false);
            SetAngle(part, part.prevRotation);
            part.tapListener = () => OnPartTap(part);
            trigger.OnClick.AddListener(part.tapListener);
            list.Add(part);
        }
        parts = [.. list];
        if (rotationSpeed <= 0f) Log.Error($"DoorLock: 'rotationSpeed' must be above 0 (it is {rotationSpeed}); 90 is used", this);
        if (!Solved) Scramble();
        initialized = true;
        RefreshObserversDirect();
    }

    // Deals the sectors in reverse order. A pair with a missing sector stays put, so that every
    // present sector can still reach its own slot.
    private void Scramble()
    {
        for (var i = 0; i < Count / 2; i++)
        {
            var a = PartAt(i);
            var b = PartAt(Count - 1 - i);
            if (a is null || b is null) continue;
            (a.prevRotation, b.prevRotation) = (b.prevRotation, a.prevRotation);
            SetAngle(a, a.prevRotation);
            SetAngle(b, b.prevRotation);
        }
    }

    private Part? PartAt(int index) => Array.Find(parts, p => p.index == index);

    private void OnPartTap(Part part)
    {
        if (!initialized || IsSwapping || Solved) return;
        if (selected is null)
        {
            part.highlight?.SetActive(true);
            selected = part;
            onSelect.Invoke();
            return;
        }
        var second = selected;
        second.highlight?.SetActive(false);
        selected = null;
        _swap = StartRoutine(Swap(part, second));
    }

    private IEnumerator<Wait?> Swap(Part first, Part second)
    {
        onAnimStart.Invoke();
        var firstTarget = second.prevRotation;
        var secondTarget = first.prevRotation;
        while (true)
        {
            var firstHere = Advance(first, firstTarget);
            var secondHere = Advance(second, secondTarget);
            if (firstHere && secondHere) break;
            yield return null;
        }
        if (IsPartsOnPlace())
        {
            Solved = true;
            if (unlockDelay > 0f) yield return Wait.Seconds(unlockDelay);
            RefreshObserversDirect();
        }
        _swap = null;
        onAnimEnd.Invoke();
    }

    /// <summary>One frame of a sector's turn towards a slot; true once it stands there.</summary>
    private bool Advance(Part part, float target)
    {
        var now = Wrap(part.Transform.LocalEulerZ);
        if (SameAngle(now, target))
        {
            SetAngle(part, target);
            part.prevRotation = target;
            return true;
        }
        var speed = rotationSpeed > 0f ? rotationSpeed : 90f;
        part.Transform.LocalEulerZ = Mathx.MoveTowardsAngle(part.Transform.LocalEulerZ, target, Time.DeltaTime * speed);
        return false;
    }

    private static void SetAngle(Part part, float angle) => part.Transform.LocalEulerAngles = new Vector3(0, 0, angle);

    private static float Wrap(float angle) => KestrelUtils.RollValueF(angle, 0f, 360f) is var a && a >= 360f ? 0f : a;

    private static bool SameAngle(float a, float b) => MathF.Abs(Mathx.DeltaAngle(a, b)) < AngleTolerance;

    protected override void OnDestroy()
    {
        foreach (var p in parts)
            if (p.tapListener is not null && !IsNone(p.trigger)) p.trigger!.OnClick.RemoveListener(p.tapListener);
    }

    // ---- solve contract ----

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;

    bool ISolvablePuzzle.IsSolved => Solved;

    bool ISolvablePuzzle.SolvableByHint => false;

    /// <summary>For tests and tools: every sector into its own slot at once, the flag stored, the observers told.</summary>
    void ISolvablePuzzle.SolvePuzzle()
    {
        if (Solved) return;
        if (_swap is not null) StopRoutine(_swap);
        _swap = null;
        selected?.highlight?.SetActive(false);
        selected = null;
        foreach (var p in parts)
        {
            p.prevRotation = SlotAngle(p.index, Count);
            SetAngle(p, p.prevRotation);
        }
        Solved = true;
        RefreshObserversDirect();
        onAnimEnd.Invoke();
    }
}
