using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A dynamo with four coil holders around a grabber that turns in quarter turns. The player turns
/// the grabber with two buttons, taps the holder it points at to take that holder's top coil, and
/// taps the grabber to put its top coil into that holder. Solved when every coil stands in its own
/// holder. An unsolved machine deals its coils out at random on every visit.
/// </summary>
public class DynamoMachine : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_DYNAMOMACHINE_);

    public const string SolvedKey = "solved";

    /// <summary>How many deals are tried before the machine settles for the last one.</summary>
    public const int MaxDeals = 1000;

    /// <summary>Grabber turning speed in degrees per second (a quarter turn takes a second).</summary>
    public float rotationSpeed = 90f;

    /// <summary>Coil moving speed in world units per second.</summary>
    public float moveSpeed = 3f;

    public CoilsSlot? grabber;

    /// <summary>The four holders.</summary>
    public CoilsSlot?[] slots = [];

    /// <summary>Every coil; at most two per holder are dealt.</summary>
    public Coil?[] coils = [];

    /// <summary>Raised when a turn or a coil move starts.</summary>
    public EventList onAnimStart = new();

    /// <summary>Raised when it ends.</summary>
    public EventList onAnimEnd = new();

    public EventList onSolved = new();

    /// <summary>The side the grabber points at (0 Top … 3 Left).</summary>
    [NonSerialized]
    public int currentSlotSide;

    private RoutineHandle? _anim;

    // What to do if the running move is cut short: land the coil and run its end action.
    private Action? _finishMove;

    // The coils the machine can play with: those that belong to a holder.
    private readonly List<Coil> _coils = [];

    public bool Solved => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);

    public bool IsAnimating => _anim is not null;

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;
    bool ISolvablePuzzle.IsSolved => Solved;
    bool ISolvablePuzzle.SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (!Solved) Solve();
    }

    private bool _initialized;

    protected override void Awake()
    {
        Initialize();
        if (!Solved) ShuffleCoils();
    }

    /// <summary>Takes the holders' coils and wires the taps, once (also for a hint taken before the machine was first shown).</summary>
    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        if (IsNone(grabber)) Log.Error("DynamoMachine has no 'grabber'; coils cannot be moved", this);
        else
        {
            grabber!.Transform.EulerZ = 0f;
            grabber.Initialize();
            grabber.onClick.AddListener(OnGrabberClicked);
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var holder = slots[i];
            if (IsNone(holder))
            {
                Log.Error($"DynamoMachine: 'slots' entry {i} is empty", this);
                continue;
            }
            holder!.Initialize();
            holder.onClick.AddListener(() => OnSlotClicked(holder));
        }
        CollectCoils();
        CheckHolders();
    }

    protected override void OnEnable()
    {
        if (!IsNone(grabber)) grabber!.Transform.EulerZ = currentSlotSide * -90f;
    }

    protected override void OnDisable()
    {
        if (_anim is null) return;
        StopRoutine(_anim);
        _anim = null;
        // A coil cut short would hang between two holders: it lands where the lists already have it.
        var finish = _finishMove;
        _finishMove = null;
        finish?.Invoke();
        onAnimEnd.Invoke();
    }

    public CoilsSlot? GetSlotBySide(int side)
    {
        if (side == (int)CoilsSlot.Side.Grabber) return grabber;
        if (side is < 0 or > 3) return null;
        foreach (var s in slots)
            if (!IsNone(s) && (int)s!.side == side) return s;
        return null;
    }

    // ---- buttons and taps ----

    /// <summary>Turns the grabber a quarter counter-clockwise: it points at the side before.</summary>
    public void OnRightButton() => RotateGrabber(false);

    /// <summary>Turns the grabber a quarter clockwise: it points at the next side.</summary>
    public void OnLeftButton() => RotateGrabber(true);

    public void OnSlotClicked(CoilsSlot slot)
    {
        if (IsNone(slot) || slot.coils.Count == 0 || _anim is not null || (int)slot.side != currentSlotSide || Solved) return;
        if (IsNone(grabber) || !SceneObject.ActiveInHierarchy) return;
        var coil = slot.Top!;
        if (!grabber!.AddCoil(coil, out var position)) return;
        slot.coils.RemoveAt(slot.coils.Count - 1);
        StartMove(coil, position, null);
    }

    public void OnGrabberClicked()
    {
        if (IsNone(grabber) || grabber!.coils.Count == 0 || _anim is not null || Solved) return;
        var holder = GetSlotBySide(currentSlotSide);
        if (IsNone(holder) || !SceneObject.ActiveInHierarchy) return;
        var coil = grabber.Top!;
        if (!holder!.AddCoil(coil, out var position)) return;
        grabber.coils.RemoveAt(grabber.coils.Count - 1);
        StartMove(coil, position, CheckSolved);
    }

    private void RotateGrabber(bool clockwise)
    {
        if (_anim is not null || Solved || IsNone(grabber) || !SceneObject.ActiveInHierarchy) return;
        _anim = StartRoutine(Turn(clockwise));
    }

    /// <summary>Every coil to its own holder at once, then the solved check.</summary>
    public void Solve()
    {
        Initialize();
        if (_anim is not null)
        {
            StopRoutine(_anim);
            _anim = null;
            _finishMove = null;
            onAnimEnd.Invoke();
        }
        EmptyAll();
        foreach (var coil in _coils)
        {
            var home = GetSlotBySide((int)coil.initialSide);
            if (IsNone(home) || !home!.AddCoil(coil, out var position)) continue;
            coil.Transform.Position = position;
            coil.Transform.EulerZ = coil.initialRotation;
        }
        CheckSolved();
    }

    private void CheckSolved()
    {
        if (_coils.Count == 0 || !_coils.TrueForAll(c => c.InRightPlace)) return;
        Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, true);
        onSolved.Invoke();
    }

    // ---- the deal ----

    public void ShuffleCoils()
    {
        var holders = slots.Where(s => !IsNone(s)).Select(s => s!).ToList();
        if (holders.Count == 0 || _coils.Count == 0) return;
        // Each holder takes at most two coils in a deal, fewer when it has fewer places.
        var room = holders.Sum(h => Math.Min(2, h.Capacity));
        if (_coils.Count > room)
        {
            Log.Error($"DynamoMachine: {_coils.Count} coils cannot be dealt into holders with room for {room}; the coils stay in their own holders", this);
            return;
        }
        var needed = _coils.Count / 3;
        for (var deal = 1; ; deal++)
        {
            Deal(holders);
            if (_coils.Count(c => !c.InRightPlace) >= needed) return;
            Log.Warning("Reshuffle!", this);
            if (deal >= MaxDeals)
            {
                Log.Error($"DynamoMachine: no deal in {MaxDeals} put {needed} coils outside their own holders; playing the last one", this);
                return;
            }
        }
    }

    private void Deal(List<CoilsSlot> holders)
    {
        EmptyAll();
        foreach (var coil in _coils)
        {
            var a = GameRandom.Range(0, holders.Count);
            while (holders[a].coils.Count >= Math.Min(2, holders[a].Capacity)) a = KestrelUtils.RollValueI(a + 1, 0, holders.Count - 1);
            holders[a].AddCoil(coil, out var position);
            coil.Transform.Position = position;
            coil.Transform.EulerZ = ((int)coil.initialSide - (int)holders[a].side) * 90f;
        }
    }

    private void EmptyAll()
    {
        if (!IsNone(grabber)) grabber!.coils.Clear();
        foreach (var s in slots)
            if (!IsNone(s)) s!.coils.Clear();
        foreach (var c in _coils) c.slot = null;
    }

    // ---- animations ----

    private IEnumerator<Wait?> Turn(bool clockwise)
    {
        onAnimStart.Invoke();
        var angle = grabber!.Transform.EulerZ;
        var target = clockwise ? angle - 90f : angle + 90f;
        while (angle != target)
        {
            angle = Mathx.MoveTowards(angle, target, Time.DeltaTime * rotationSpeed);
            grabber.Transform.EulerZ = angle;
            yield return null;
        }
        currentSlotSide = KestrelUtils.RollValueI(clockwise ? currentSlotSide + 1 : currentSlotSide - 1, 0, 3);
        _anim = null;
        onAnimEnd.Invoke();
    }

    private void StartMove(Coil coil, Vector3 target, Action? onArrival)
    {
        _finishMove = () =>
        {
            coil.Transform.Position = target;
            onArrival?.Invoke();
        };
        _anim = StartRoutine(Move(coil, target, onArrival));
    }

    private IEnumerator<Wait?> Move(Coil coil, Vector3 target, Action? onArrival)
    {
        onAnimStart.Invoke();
        while (coil.Transform.Position != target)
        {
            coil.Transform.Position = Vector3.MoveTowards(coil.Transform.Position, target, Time.DeltaTime * moveSpeed);
            yield return null;
        }
        coil.Transform.Position = target;
        _anim = null;
        _finishMove = null;
        onArrival?.Invoke();
        onAnimEnd.Invoke();
    }

    // ---- configuration ----

    private void CollectCoils()
    {
        _coils.Clear();
        for (var i = 0; i < coils.Length; i++)
        {
            var c = coils[i];
            if (IsNone(c)) Log.Error($"DynamoMachine: 'coils' entry {i} is empty", this);
            else if (!c!.hasHome) Log.Error($"DynamoMachine: the coil '{c.Name}' is in no holder's 'coils'; it has no home and is left out", this);
            else if (!_coils.Contains(c)) _coils.Add(c);
        }
    }

    private void CheckHolders()
    {
        var seen = new HashSet<CoilsSlot.Side>();
        foreach (var s in slots)
        {
            if (IsNone(s)) continue;
            if (s!.side == CoilsSlot.Side.Grabber) Log.Error($"DynamoMachine: the holder '{s.Name}' has the side 'Grabber'; no tap reaches it", this);
            else if (!seen.Add(s.side)) Log.Error($"DynamoMachine: two holders have the side '{s.side}'; only the first is used", this);
            if (s.coils.Count > s.Capacity)
                Log.Error($"DynamoMachine: the holder '{s.Name}' owns {s.coils.Count} coils but has {s.Capacity} 'positions'; the machine cannot be solved", this);
        }
        foreach (var side in new[] { CoilsSlot.Side.Top, CoilsSlot.Side.Right, CoilsSlot.Side.Bottom, CoilsSlot.Side.Left })
            if (!seen.Contains(side)) Log.Error($"DynamoMachine has no holder for the side '{side}'", this);
    }
}
