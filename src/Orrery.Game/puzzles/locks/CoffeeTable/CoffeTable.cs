using System.Globalization;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A table top with arrows that turn by a fixed step at each tap and counters that show, as a
/// digit, how many arrows point at them. Solved when every counter shows its required number:
/// "p_COFFETABLE_solved" is stored and <see cref="onSolved"/> raised, once. Each arrow's angle is
/// stored after every tap under "p_COFFETABLE_" + its index, so the table looks the same next time.
/// </summary>
/// <remarks>
/// An arrow points along its local right direction. A tap turns the arrow at once (the count and
/// the stored angle follow the new angle); its picture then swings there over <see cref="turnTime"/>,
/// and a counter whose number changes pops, so the player sees both.
/// </remarks>
public partial class CoffeTable : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_COFFETABLE_);
    public const string SolvedKey = "solved";

    public float arrowRotationOnClick = 45f;
    public float arrowDotProductAccuracy = 0.05f;
    public AudioClip? arrowSound;
    public OnColliderClick?[] arrows = [];
    public Counter?[] counters = [];
    public Sprite?[] digitsSprites = [];
    public EventList onSolved = new();

    /// <summary>Seconds an arrow takes to swing to its new angle after a tap; 0 jumps.</summary>
    public float turnTime = 0.2f;

    [NonSerialized] public bool initialized;

    private readonly Dictionary<Transform, (RoutineHandle Handle, float To)> _turning = [];

    public bool Solved => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);

    // ---- the solve contract: the table has no solve operation of its own; its hint shows the way ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    public bool IsSolved => Solved;

    public bool SolvableByHint => false;

    /// <summary>For tests and tools: finds the taps that solve the table and makes them.</summary>
    void ISolvablePuzzle.SolvePuzzle()
    {
        Initialize();
        if (Solved) return;
        foreach (var t in _turning.Keys.ToArray()) FinishTurn(t);
        var taps = FindSolution();
        if (taps is null)
        {
            Log.Warning("CoffeTable: no arrangement of the arrows satisfies every counter", this);
            return;
        }
        for (var i = 0; i < arrows.Length; i++)
            for (var t = 0; t < taps[i]; t++) OnArrowClick(i);
    }

    // ---- set-up ----

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        arrows ??= [];
        counters ??= [];
        digitsSprites ??= [];
        ReportConfiguration();
        for (var i = 0; i < arrows.Length; i++)
        {
            var arrow = arrows[i];
            if (IsNone(arrow)) continue;
            var index = i;
            arrow!.OnClick.AddListener(() => OnArrowClick(index));
            var t = arrow.Transform;
            var angle = Utils.GetProgressF(Key(i), PREFIX_FOR_SERIALIZATION, t.EulerZ);
            t.LocalEulerAngles = new Vector3(0f, 0f, t.LocalEulerZ);
            t.EulerZ = angle;
        }
        UpdateCounters();
    }

    private static string Key(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ---- play ----

    private void OnArrowClick(int index)
    {
        if (Solved) return;
        var arrow = arrows[index];
        if (IsNone(arrow)) return;
        if (!IsNone(arrowSound)) SoundManager.Instance?.Play(arrowSound);
        var t = arrow!.Transform;
        FinishTurn(t);
        var from = t.LocalEulerZ;
        t.RotateZ(arrowRotationOnClick);
        Utils.SetProgressF(Key(index), PREFIX_FOR_SERIALIZATION, t.EulerZ);
        UpdateCounters();
        SwingTo(t, from, t.LocalEulerZ);
    }

    public void UpdateCounters()
    {
        var low = 1f - arrowDotProductAccuracy / 2f;
        var high = 1f + arrowDotProductAccuracy / 2f;
        var allRight = counters.Length > 0;
        // Arrows still swinging from a tap are counted at the angle they are swinging to.
        var swinging = _turning.Select(p => (p.Key, Shown: p.Key.LocalEulerZ)).ToArray();
        foreach (var (t, _) in swinging) t.LocalEulerZ = _turning[t].To;
        foreach (var counter in counters)
        {
            if (counter is null) { allRight = false; continue; }
            var before = counter.count;
            counter.count = CountPointing(counter, low, high);
            ShowCount(counter, before);
            if (counter.count != counter.requiredCount) allRight = false;
        }
        foreach (var (t, shown) in swinging) t.LocalEulerZ = shown;
        if (Solved || !allRight) return;
        Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, true);
        onSolved.Invoke();
    }

    private int CountPointing(Counter counter, float low, float high)
    {
        if (IsNone(counter.center)) return 0;
        Vector2 c = counter.center!.Position;
        var n = 0;
        foreach (var arrow in arrows)
        {
            if (IsNone(arrow)) continue;
            var t = arrow!.Transform;
            var to = (c - (Vector2)t.Position).normalized;
            var dot = Vector2.Dot(to, ((Vector2)t.Right).normalized);
            if (dot >= low && dot <= high) n++;
        }
        return n;
    }

    private void ShowCount(Counter counter, int before)
    {
        if (IsNone(counter.digitSR) || digitsSprites.Length == 0) return;
        var sprite = digitsSprites[Mathx.Clamp(counter.count, 0, digitsSprites.Length - 1)];
        if (ReferenceEquals(counter.digitSR!.sprite, sprite)) return;
        counter.digitSR.sprite = sprite;
        if (initialized && before != counter.count && counter.digitSR.SceneObject.ActiveInHierarchy) StartRoutine(Pop(counter.digitSR.Transform));
    }

    // ---- motion ----

    private void SwingTo(Transform t, float from, float to)
    {
        if (turnTime <= 0f || !SceneObject.ActiveInHierarchy) return;
        t.LocalEulerZ = from;
        _turning[t] = (StartRoutine(Swing(t, from, to)), to);
    }

    private IEnumerator<Wait?> Swing(Transform t, float from, float to)
    {
        var time = 0f;
        while (time < turnTime)
        {
            var k = time / turnTime;
            t.LocalEulerZ = from + (to - from) * (1f - (1f - k) * (1f - k));
            yield return null;
            time += Time.DeltaTime;
        }
        t.LocalEulerZ = to;
        _turning.Remove(t);
    }

    /// <summary>An arrow still swinging from an earlier tap lands on its angle before it turns again.</summary>
    private void FinishTurn(Transform t)
    {
        if (!_turning.Remove(t, out var turn)) return;
        StopRoutine(turn.Handle);
        t.LocalEulerZ = turn.To;
    }

    private static IEnumerator<Wait?> Pop(Transform t)
    {
        const float time = 0.2f;
        var baseScale = Vector3.one;
        var elapsed = 0f;
        while (elapsed < time)
        {
            var k = 1f + 0.3f * (1f - elapsed / time);
            t.LocalScale = baseScale * k;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        t.LocalScale = baseScale;
    }

    protected override void OnDisable()
    {
        foreach (var t in _turning.Keys.ToArray()) FinishTurn(t);
        foreach (var counter in counters)
            if (counter is not null && !IsNone(counter.digitSR)) counter.digitSR!.Transform.LocalScale = Vector3.one;
    }

    // ---- checks ----

    /// <summary>Tap counts per arrow (each below a full turn) that satisfy every counter, or none.</summary>
    internal int[]? FindSolution()
    {
        var steps = MathF.Abs(arrowRotationOnClick) < 1e-3f ? 1 : Math.Max(1, (int)MathF.Round(360f / MathF.Abs(arrowRotationOnClick)));
        var n = arrows.Length;
        var taps = new int[n];
        var start = arrows.Select(a => IsNone(a) ? 0f : a!.Transform.EulerZ).ToArray();
        long total = 1;
        for (var i = 0; i < n; i++) { total *= steps; if (total > 1_000_000) return null; }
        for (long code = 0; code < total; code++)
        {
            var c = code;
            for (var i = 0; i < n; i++) { taps[i] = (int)(c % steps); c /= steps; }
            for (var i = 0; i < n; i++)
                if (!IsNone(arrows[i])) arrows[i]!.Transform.EulerZ = start[i] + taps[i] * arrowRotationOnClick;
            var ok = counters.Length > 0 && counters.All(k => k is not null && CountPointing(k, 1f - arrowDotProductAccuracy / 2f, 1f + arrowDotProductAccuracy / 2f) == k.requiredCount);
            if (!ok) continue;
            for (var i = 0; i < n; i++) if (!IsNone(arrows[i])) arrows[i]!.Transform.EulerZ = start[i];
            return taps;
        }
        for (var i = 0; i < n; i++) if (!IsNone(arrows[i])) arrows[i]!.Transform.EulerZ = start[i];
        return null;
    }

    private void ReportConfiguration()
    {
        for (var i = 0; i < arrows.Length; i++)
            if (IsNone(arrows[i])) Log.Error($"CoffeTable: 'arrows' entry {i} is missing", this);
        if (counters.Length == 0) Log.Error("CoffeTable: 'counters' is empty; the table can never be solved", this);
        for (var i = 0; i < counters.Length; i++)
        {
            var c = counters[i];
            if (c is null) { Log.Error($"CoffeTable: 'counters' entry {i} is missing; the table can never be solved", this); continue; }
            if (IsNone(c.center)) Log.Error($"CoffeTable: counter {i} has no 'center'; no arrow can point at it", this);
            if (IsNone(c.digitSR)) Log.Error($"CoffeTable: counter {i} has no 'digitSR'; its count is not shown", this);
            if (c.requiredCount < 0 || c.requiredCount > arrows.Length)
                Log.Error($"CoffeTable: counter {i} has 'requiredCount' {c.requiredCount}, outside 0..{arrows.Length}; the table can never be solved", this);
        }
        if (digitsSprites.Length == 0) Log.Error("CoffeTable: 'digitsSprites' is empty; the counters show nothing", this);
    }
}
