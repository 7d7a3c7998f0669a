using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Util;
using ItemState = Orrery.Game.Puzzles.Locks.TelescopePuzzle.Segment.Item.State;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// The view through the telescope: two pairs of rings of planets turning without pause, in fast
/// and slow phases. In one slow phase the planets are seen, in the other they are hidden but can
/// be tapped; tapping, on the two rings of a pair, the places where the same planet sits keeps
/// that pair in view. Every planet paired: the solved flag is stored, the rings stop and
/// <see cref="onSolved"/> is raised.
/// </summary>
public partial class TelescopePuzzle : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_TELESCOPE_);

    /// <summary>Degrees per second in the fast phases.</summary>
    public float speedFast = 180f;

    /// <summary>Degrees per second in the slow phases.</summary>
    public float speedSlow = 90f;

    public float fastPhaseTime = 3f;
    public float slowPhaseTime = 3f;

    /// <summary>Seconds of the whole solving animation.</summary>
    public float solveAnimTime = 2f;

    public Segment? segment1_0;
    public Segment? segment1_1;
    public Segment? segment2_0;
    public Segment? segment2_1;

    /// <summary>Solved; raised again each time a solved telescope is enabled, so the scene can show its solved look.</summary>
    public EventList onSolved = new();

    public EventList onSolveAnimStart = new();

    /// <summary>A tap uncovered a hidden place (bind a click).</summary>
    public EventList onSelect = new();

    /// <summary>A pair was found, with the planet's name (bind a chime).</summary>
    public EventList<string> onPairFound = new();

    /// <summary>A phase of the ring cycle begins: 1 and 3 fast and dark, 2 the planets seen, 4 the places to tap.</summary>
    public EventList<int> onPhaseStart = new();

    [NonSerialized] public Segment[] allSegments = [];

    private RoutineHandle? _routine;

    public bool Initialized { get; private set; }

    /// <summary>The stored flag "p_TELESCOPE_solved"; only true is ever written.</summary>
    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag("solved", PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>True while the rings turn or the solving animation plays.</summary>
    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>The phase under way (1 to 4), 0 when the rings stand still.</summary>
    public int Phase { get; private set; }

    protected override void Awake() => Initialize();

    protected override void OnEnable()
    {
        if (Solved) onSolved.Invoke();
        else StartGame();
    }

    protected override void OnDisable()
    {
        StopRunning();
    }

    protected override void OnDestroy()
    {
        foreach (var s in allSegments)
            for (var i = 0; i < s.items.Length; i++)
                if (s.items[i].tapListener is { } l && s.items[i].spriteRenderer is { } r && !IsNone(r) && r.GetComponent<OnColliderClick>() is { } t)
                    t.OnClick.RemoveListener(l);
    }

    public void StartGame()
    {
        if (!Initialized || Solved) return;
        StopRunning();
        if (!SceneObject.ActiveInHierarchy) return;
        _routine = StartRoutine(RingCycle());
    }

    public void CheckSolution()
    {
        if (allSegments.Length == 0 || !Array.TrueForAll(allSegments, s => s.Solved)) return;
        Solved = true;
        StopRunning();
        onSolved.Invoke();
    }

    /// <summary>Sets the rings to their designed angles and reveals every planet one by one over <see cref="solveAnimTime"/>.</summary>
    public void Solve()
    {
        if (Solved || !Initialized) return;
        StopRunning();
        if (SceneObject.ActiveInHierarchy) _routine = StartRoutine(SolveAnimation());
        else SolveAtOnce();
    }

    // ---- set-up ----

    private void Initialize()
    {
        if (Initialized) return;
        var list = new List<Segment>();
        Pair(segment1_0, "segment1_0", segment1_1, "segment1_1", list);
        Pair(segment2_0, "segment2_0", segment2_1, "segment2_1", list);
        allSegments = [.. list];
        if (allSegments.Length == 0) Log.Error("TelescopePuzzle: no pair of rings is complete; the telescope cannot be solved by play", this);
        if (fastPhaseTime <= 0f || slowPhaseTime <= 0f)
            Log.Error($"TelescopePuzzle: 'fastPhaseTime' ({fastPhaseTime}) and 'slowPhaseTime' ({slowPhaseTime}) must be above 0", this);
        Initialized = true;
    }

    // A pair with a missing ring is left out; the rings of the others still turn and pair.
    private void Pair(Segment? a, string aName, Segment? b, string bName, List<Segment> into)
    {
        var missing = new[] { (a, aName), (b, bName) }.Where(s => s.Item1 is null || IsNone(s.Item1.transform)).Select(s => s.Item2).ToList();
        if (missing.Count > 0)
        {
            Log.Error($"TelescopePuzzle: ring '{string.Join("', '", missing)}' is missing or has no 'transform'; its pair is left out", this);
            return;
        }
        a!.fieldName = aName;
        b!.fieldName = bName;
        a.pairedSegment = b;
        b.pairedSegment = a;
        var aTriggers = Triggers(a);
        var bTriggers = Triggers(b);
        // A planet with no like on the other ring could never be paired: it is left out and stays as designed.
        var keepA = new List<OnColliderClick>();
        var keepB = new List<OnColliderClick>();
        foreach (var group in aTriggers.Concat(bTriggers).GroupBy(t => t.GetComponent<SpriteRenderer>()!.sprite))
        {
            var inA = aTriggers.Where(t => t.GetComponent<SpriteRenderer>()!.sprite == group.Key).ToList();
            var inB = bTriggers.Where(t => t.GetComponent<SpriteRenderer>()!.sprite == group.Key).ToList();
            var n = Math.Min(inA.Count, inB.Count);
            foreach (var lone in inA.Skip(n).Concat(inB.Skip(n)))
                Log.Error($"TelescopePuzzle: planet '{lone.Name}' has no like on the other ring of its pair and is left out", this);
            keepA.AddRange(inA.Take(n));
            keepB.AddRange(inB.Take(n));
        }
        a.items = [.. aTriggers.Where(keepA.Contains).Select(t => MakeItem(a, t))];
        b.items = [.. bTriggers.Where(keepB.Contains).Select(t => MakeItem(b, t))];
        into.Add(a);
        into.Add(b);
    }

    private List<OnColliderClick> Triggers(Segment s)
    {
        var list = new List<OnColliderClick>();
        for (var i = 0; i < s.itemOnCollider.Length; i++)
        {
            var t = s.itemOnCollider[i];
            if (IsNone(t)) Log.Error($"TelescopePuzzle: planet {i} of '{s.fieldName}.itemOnCollider' is missing", this);
            else if (t.GetComponent<SpriteRenderer>() is null) Log.Error($"TelescopePuzzle: planet '{t.Name}' of '{s.fieldName}' has no sprite renderer", this);
            else list.Add(t);
        }
        return list;
    }

    private Segment.Item MakeItem(Segment segment, OnColliderClick trigger)
    {
        var renderer = trigger.GetComponent<SpriteRenderer>()!;
        var item = new Segment.Item { state = ItemState.On, spriteRenderer = renderer, planetSprite = renderer.sprite };
        item.tapListener = () => OnItemTap(segment, item);
        trigger.OnClick.AddListener(item.tapListener);
        return item;
    }

    // ---- play ----

    private void OnItemTap(Segment segment, Segment.Item item)
    {
        if (item.state != ItemState.Off || Solved) return;
        foreach (var other in segment.items)
            if (other.state == ItemState.Selected) other.Hide(false);
        item.state = ItemState.Selected;
        item.spriteRenderer.Enabled = true;
        onSelect.Invoke();
        var partner = Array.Find(segment.pairedSegment!.items, i => i.state == ItemState.Selected);
        if (partner is null || partner.spriteRenderer.sprite != item.spriteRenderer.sprite) return;
        item.state = partner.state = ItemState.Paired;
        onPairFound.Invoke(item.PlanetName);
        CheckSolution();
    }

    private IEnumerator<Wait?> RingCycle()
    {
        while (true)
        {
            for (var phase = 1; phase <= 4; phase++)
            {
                Phase = phase;
                foreach (var s in allSegments)
                    foreach (var item in s.items)
                    {
                        if (phase == 2) item.Show(false);
                        else if (phase == 4) item.Hide(false);
                        else item.Block(false);
                    }
                onPhaseStart.Invoke(phase);
                var fast = phase % 2 == 1;
                var speed = fast ? speedFast : speedSlow;
                var remaining = fast ? fastPhaseTime : slowPhaseTime;
                while (remaining > 0f)
                {
                    yield return null;
                    var step = Time.DeltaTime;
                    foreach (var s in allSegments)
                        s.transform!.LocalEulerZ = KestrelUtils.RollValueF(s.transform.LocalEulerZ + step * speed, 0f, 360f);
                    remaining -= step;
                }
            }
            yield return null;
        }
    }

    private IEnumerator<Wait?> SolveAnimation()
    {
        Phase = 0;
        onSolveAnimStart.Invoke();
        foreach (var s in allSegments)
        {
            foreach (var item in s.items) item.Block(true);
            s.transform!.LocalEulerAngles = Vector3.zero;
        }
        // Ring by ring in order, planet by planet within a ring.
        var reveal = allSegments.SelectMany(s => s.items).ToArray();
        var pause = reveal.Length > 0 ? Math.Max(0f, solveAnimTime) / reveal.Length : 0f;
        foreach (var item in reveal)
        {
            yield return Wait.Seconds(pause);
            item.Show(true);
            item.state = ItemState.Paired;
        }
        _routine = null;
        Solved = true;
        onSolved.Invoke();
    }

    private void SolveAtOnce()
    {
        onSolveAnimStart.Invoke();
        foreach (var s in allSegments)
        {
            s.transform!.LocalEulerAngles = Vector3.zero;
            foreach (var item in s.items)
            {
                item.Show(true);
                item.state = ItemState.Paired;
            }
        }
        Solved = true;
        onSolved.Invoke();
    }

    private void StopRunning()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
        Phase = 0;
    }

    // ---- solve contract ----

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;

    bool ISolvablePuzzle.IsSolved => Solved;

    bool ISolvablePuzzle.SolvableByHint => true;

    /// <summary>The hint's solve (<see cref="Solve"/>), animated while the telescope is shown, at once while it is shut.</summary>
    void ISolvablePuzzle.SolvePuzzle()
    {
        if (Solved) return;
        Initialize();
        Solve();
    }
}
