using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A cabinet door with discs that turn in the screen's plane. A tap turns a disc a quarter turn
/// and its paired discs with it; a disc is in place at 0°, and its highlight (its children) shows
/// exactly then. Solved when every disc is in place. The scene holds the solved arrangement;
/// an unsolved cabinet scrambles itself by a fixed sequence of virtual taps, so its start can
/// always be turned back. Its logic result is the stored solved flag.
/// </summary>
public class Cabinet : SqmLogicBehaviourBase, ISolvablePuzzle
{
    /// <summary>One disc of the cabinet, as the scene data describes it.</summary>
    public class Rotator
    {
        /// <summary>The tappable disc.</summary>
        public OnColliderClick? trigger;

        /// <summary>When this disc is tapped, its paired discs turn −90° instead of +90°.</summary>
        public bool inversePairRotation;

        /// <summary>The triggers of the discs that turn with this one.</summary>
        public OnColliderClick?[] pairs = [];

        /// <summary>The trigger's transform; its local rotation about z is the disc's angle.</summary>
        [NonSerialized]
        public Transform? transform;

        /// <summary>The discs named by <see cref="pairs"/>, in the same order.</summary>
        [NonSerialized]
        public Rotator[] pairedRotators = [];

        /// <summary>The angle after the last completed turn, to undo an interrupted one.</summary>
        [NonSerialized]
        public float prevAngle;

        public float Angle => KestrelUtils.RollValueF(transform!.LocalEulerZ, 0f, 360f);

        public bool InPlace => Angle == 0f;

        public string Name => EngineObject.IsNone(trigger) ? "(none)" : trigger!.Name;

        public void SetHighlight(bool value)
        {
            foreach (var child in transform!.Children) child.SceneObject.SetActive(value);
        }
    }

    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_CABINET_);

    public const string SolvedKey = "solved";

    /// <summary>Turning speed in degrees per second (a quarter turn takes half a second).</summary>
    public float rotationSpeed = 180f;

    /// <summary>All discs; at least 2.</summary>
    public Rotator[] rotators = [];

    /// <summary>Raised when a tap turn or the solve animation starts.</summary>
    public EventList onAnimStart = new();

    /// <summary>Raised when it ends.</summary>
    public EventList onAnimEnd = new();

    [NonSerialized]
    public bool initialized;

    private RoutineHandle? _turn;
    private RoutineHandle? _solve;

    // The discs that can take part: those with a trigger. The rest were reported.
    private readonly List<Rotator> _live = [];

    public bool Solved => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);

    /// <summary>True while a tap turn or the solve animation runs.</summary>
    public bool IsAnimating => _turn is not null || _solve is not null;

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;
    bool ISolvablePuzzle.IsSolved => Solved;
    bool ISolvablePuzzle.SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (!Solved) Solve();
    }

    public override bool CalcLogicResult() => Solved;

    public override bool IsKeyUsedHere(string key) => false;

    protected override void Awake()
    {
        Initialize();
        if (!Solved) Shuffle();
    }

    protected override void OnDisable()
    {
        if (_turn is not null)
        {
            StopRoutine(_turn);
            _turn = null;
            ResetRotations();
        }
        if (_solve is not null)
        {
            StopRoutine(_solve);
            _solve = null;
        }
    }

    /// <summary>Wires the taps and resolves the pairs, once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        _live.Clear();
        for (var i = 0; i < rotators.Length; i++)
        {
            var r = rotators[i];
            if (r is null || IsNone(r.trigger))
            {
                Log.Error($"Cabinet: 'rotators' entry {i} has no 'trigger'; it is left out", this);
                continue;
            }
            r.trigger!.OnClick.AddListener(() => OnRotatorClick(r));
            r.transform = r.trigger.Transform;
            r.prevAngle = r.transform.LocalEulerZ;
            r.SetHighlight(true);
            _live.Add(r);
        }
        foreach (var r in _live)
        {
            var paired = new List<Rotator>();
            foreach (var p in r.pairs ?? [])
            {
                var other = IsNone(p) ? null : _live.Find(x => ReferenceEquals(x.trigger, p));
                // A disc turned twice in one tap would have two turns fighting over it and never settle.
                if (other is null || ReferenceEquals(other, r) || paired.Contains(other))
                {
                    var what = IsNone(p) ? "an empty entry" : $"'{p!.Name}'";
                    var why = other is null ? "which is not a rotator of this cabinet" : ReferenceEquals(other, r) ? "which is the rotator itself" : "a second time";
                    Log.Error($"Cabinet: rotator '{r.Name}' pairs with {what}, {why}; that pair is left out", this);
                    continue;
                }
                paired.Add(other);
            }
            r.pairedRotators = [.. paired];
        }
        if (_live.Count < 2)
            Log.Error($"Cabinet: 'rotators' has {_live.Count} usable entries; the scramble needs at least 2", this);
        initialized = true;
    }

    /// <summary>Scrambles by virtual taps: every disc in order, then the one before last, then the second.</summary>
    public void Shuffle()
    {
        foreach (var r in _live) VirtualTap(r);
        if (_live.Count >= 2)
        {
            VirtualTap(_live[^2]);
            VirtualTap(_live[1]);
        }
    }

    private static void VirtualTap(Rotator r)
    {
        TurnAtOnce(r, 90f);
        foreach (var p in r.pairedRotators) TurnAtOnce(p, r.inversePairRotation ? -90f : 90f);
    }

    private static void TurnAtOnce(Rotator r, float by)
    {
        var angle = r.Angle + by;
        r.transform!.LocalEulerZ = angle;
        r.prevAngle = angle;
        r.SetHighlight(r.InPlace);
    }

    public void OnRotatorClick(Rotator rotator)
    {
        if (!initialized || Solved || _turn is not null || _solve is not null) return;
        if (!_live.Contains(rotator) || !SceneObject.ActiveInHierarchy) return;
        _turn = StartRoutine(TapTurn(rotator));
    }

    public bool IsRotatorsInPlace() => _live.TrueForAll(r => r.InPlace);

    public void CheckSolved()
    {
        if (!IsRotatorsInPlace()) return;
        Prefs.SetInt(PREFIX_FOR_SERIALIZATION + SolvedKey, 1);
        RefreshObserversDirect();
    }

    public void ResetRotations()
    {
        foreach (var r in _live) r.transform!.LocalEulerAngles = new Vector3(0f, 0f, r.prevAngle);
    }

    /// <summary>Turns every disc back to 0° with an animation, then stores the solution.</summary>
    public void Solve()
    {
        Initialize();
        if (_solve is not null || Solved) return;
        if (_turn is not null)
        {
            StopRoutine(_turn);
            _turn = null;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            // Nothing can animate on a closed cabinet: the discs go home at once.
            foreach (var r in _live)
            {
                r.transform!.LocalEulerAngles = Vector3.zero;
                r.prevAngle = 0f;
                r.SetHighlight(true);
            }
            CheckSolved();
            return;
        }
        _solve = StartRoutine(SolveRoutine());
    }

    private IEnumerator<Wait?> TapTurn(Rotator tapped)
    {
        onAnimStart.Invoke();
        var turns = new List<QuarterTurn> { new(tapped.transform!, 90f) };
        foreach (var p in tapped.pairedRotators) turns.Add(new QuarterTurn(p.transform!, tapped.inversePairRotation ? -90f : 90f));
        while (true)
        {
            var step = Time.DeltaTime * rotationSpeed;
            var done = true;
            foreach (var t in turns)
                if (!t.Step(step)) done = false;
            if (done) break;
            yield return null;
        }
        foreach (var r in tapped.pairedRotators.Prepend(tapped))
        {
            r.prevAngle = r.Angle;
            r.SetHighlight(r.InPlace);
        }
        _turn = null;
        onAnimEnd.Invoke();
        CheckSolved();
    }

    private IEnumerator<Wait?> SolveRoutine()
    {
        onAnimStart.Invoke();
        var angles = _live.Select(r => r.Angle).ToArray();
        var finished = new bool[_live.Count];
        while (true)
        {
            var step = Time.DeltaTime * rotationSpeed;
            var done = true;
            for (var i = 0; i < _live.Count; i++)
            {
                if (finished[i]) continue;
                var t = _live[i].transform!;
                if (t.LocalEulerZ == 0f)
                {
                    _live[i].SetHighlight(true);
                    _live[i].prevAngle = 0f;
                    finished[i] = true;
                    continue;
                }
                done = false;
                angles[i] = Mathx.MoveTowards(angles[i], 0f, step);
                t.LocalEulerAngles = new Vector3(0f, 0f, angles[i]);
            }
            if (done) break;
            yield return null;
        }
        yield return Wait.Seconds(0.5f);
        _solve = null;
        onAnimEnd.Invoke();
        CheckSolved();
    }

    /// <summary>A quarter turn of one disc, stepped once per frame; its target is fixed on the first step.</summary>
    private sealed class QuarterTurn(Transform transform, float direction)
    {
        private float? _target;

        /// <summary>One step; true once the disc stands on its target.</summary>
        public bool Step(float maxDelta)
        {
            _target ??= KestrelUtils.RollValueF(transform.LocalEulerZ + direction, 0f, 360f);
            if (transform.LocalEulerZ == _target.Value) return true;
            var current = KestrelUtils.RollValueF(transform.LocalEulerZ, 0f, 360f);
            transform.LocalEulerAngles = new Vector3(0f, 0f, Mathx.MoveTowardsAngle(current, _target.Value, maxDelta));
            return false;
        }
    }
}
