using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A safe door covered with a honeycomb of round buttons, some carrying a symbol. Tapping a
/// button turns the symbols of the ring around it by one place. The symbols start scrambled;
/// the safe is solved when every button carries the symbol it has in the designed scene: the
/// flag "p_SAFE_solved" is stored at once and the observers are told (the logic result is the
/// flag). A solved safe shows the designed arrangement and ignores taps.
/// </summary>
/// <remarks>
/// The neighbours of a button are found by rays of one world unit from its collider in six
/// directions, so the honeycomb's spacing must keep neighbours within reach. The scrambled
/// arrangement is not stored: each visit scrambles the designed one anew. <see cref="Solve"/> is
/// the hint's solve operation.
/// </remarks>
public partial class Safe : SqmLogicBehaviourBase, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_SAFE_);
    public const string SolvedKey = "solved";

    /// <summary>The six ray directions, in ring order (counter-clockwise, from the left).</summary>
    public static readonly Vector2[] NeighbourDirections =
    [
        new(-1f, 0f), new(-1f, -1f), new(1f, -1f), new(1f, 0f), new(1f, 1f), new(-1f, 1f),
    ];

    public float highlightAnimTime = 0.5f;
    public float rotateAnimTime = 1f;
    public OnColliderClick?[] buttonsTriggers = [];
    public SpriteRenderer?[] highlights = [];
    public SceneObject? selection;
    public EventList onAnimStart = new();
    public EventList onAnimEnd = new();

    [NonSerialized] public Button[] buttons = [];
    [NonSerialized] public Button? selectedButton;
    [NonSerialized] public bool initialized;

    private RoutineHandle? _anim;
    private bool _animRunning;
    private readonly List<(OnColliderClick Trigger, Action Listener)> _listeners = [];

    public bool Solved
    {
        get => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>True while a tap's animation plays; taps meanwhile are ignored.</summary>
    public bool IsAnimating => _animRunning;

    // ---- the solve contract ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    public bool IsSolved => Solved;

    public bool SolvableByHint => true;

    public void SolvePuzzle() => Solve();

    // ---- logic ----

    public override bool CalcLogicResult() => Solved;

    public override bool IsKeyUsedHere(string key) => false;

    /// <summary>Puts every designed symbol back at once and checks the safe.</summary>
    public void Solve()
    {
        if (Solved) return;
        foreach (var b in buttons)
        {
            if (b.characterSR is null) continue;
            b.characterSR.sprite = b.requiredSprite;
            b.characterSR.color = Color.white;
        }
        WinCheck();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        foreach (var h in highlights ?? [])
            if (!IsNone(h)) h!.SceneObject.SetActive(false);
        KestrelUtils.ControllActive(selection, false);
    }

    protected override void OnEnable()
    {
        if (_animRunning) DropCutAnimation();
        StartRoutine(Initialize());
    }

    private IEnumerator<Wait?> Initialize()
    {
        yield return null;
        if (initialized) yield break;
        buttonsTriggers ??= [];
        highlights ??= [];
        var list = new List<Button>();
        var byTrigger = new Dictionary<OnColliderClick, Button>();
        for (var i = 0; i < buttonsTriggers.Length; i++)
        {
            var trigger = buttonsTriggers[i];
            if (IsNone(trigger))
            {
                Log.Error($"Safe: 'buttonsTriggers' entry {i} is missing; the safe goes on without that button", this);
                continue;
            }
            var button = new Button { transform = trigger!.Transform, trigger = trigger, collider = trigger.GetComponent<Collider2D>() };
            if (button.collider is null) Log.Error($"Safe: button {i} ('{trigger.Name}') has no 2D collider; it has no neighbours", this);
            button.characterSR = trigger.Transform.ChildCount > 0 ? trigger.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
            if (button.characterSR is null) Log.Error($"Safe: button {i} ('{trigger.Name}') has no symbol renderer on its first child", this);
            button.requiredSprite = button.characterSR?.sprite;
            list.Add(button);
            byTrigger.TryAdd(trigger, button);
        }
        buttons = [.. list];
        var scope = CommonParent(buttons) ?? Transform;
        foreach (var b in buttons)
        {
            if (b.collider is null) continue;
            foreach (var dir in NeighbourDirections)
            {
                if (FirstEntered(b.collider, dir, scope) is not { } other) continue;
                var trigger = other.GetComponent<OnColliderClick>();
                if (trigger is not null && byTrigger.TryGetValue(trigger, out var neighbour)) b.neighbours.Add(neighbour);
            }
        }
        foreach (var b in buttons)
        {
            var button = b;
            void Listener() => OnButtonClick(button);
            b.trigger!.OnClick.AddListener(Listener);
            _listeners.Add((b.trigger, Listener));
        }
        if (!Solved) Shuffle();
        initialized = true;
    }

    /// <summary>
    /// The first collider a ray of one unit from the button enters among the objects the buttons
    /// hang under (their nearest common parent). The button lies on the safe's door and the
    /// close-up's backdrop, whose colliders the ray starts inside: those are passed over. The room
    /// behind the close-up (an item lying on a desk) is not part of the safe and never cuts a ring.
    /// </summary>
    private static Collider2D? FirstEntered(Collider2D from, Vector2 direction, Transform scope)
    {
        var origin = from.WorldCenter;
        foreach (var hit in from.RaycastAll(direction, 1f))
            if (hit.Collider is { } c && c.Transform.IsChildOf(scope) && !c.OverlapPoint(origin)) return c;
        return null;
    }

    /// <summary>The nearest object all the buttons hang under (their own parent when they are siblings).</summary>
    private static Transform? CommonParent(Button[] all)
    {
        Transform? common = null;
        foreach (var b in all)
        {
            var parent = b.transform?.Parent;
            if (parent is null) return null;
            if (common is null) { common = parent; continue; }
            while (common is not null && !parent.IsChildOf(common)) common = common.Parent;
            if (common is null) return null;
        }
        return common;
    }

    protected override void OnDestroy()
    {
        foreach (var (trigger, listener) in _listeners)
            if (!IsNone(trigger)) trigger.OnClick.RemoveListener(listener);
        _listeners.Clear();
    }

    // ---- scrambling ----

    public void Shuffle()
    {
        var withSymbol = buttons.Where(b => b.characterSR is not null && !IsNone(b.characterSR.sprite)).ToList();
        var empty = buttons.Count(b => b.characterSR is not null && IsNone(b.characterSR.sprite));
        if (withSymbol.Count == 0 || empty == 0)
        {
            Log.Error("Safe: the buttons need at least one symbol and one empty button to be scrambled", this);
            return;
        }
        var attempts = 0;
        while (true)
        {
            attempts++;
            var collected = buttons.Where(b => b.characterSR is not null && !IsNone(b.characterSR.sprite)).ToList();
            foreach (var from in collected)
            {
                Button to;
                do to = buttons.RandomItem();
                while (to.characterSR is null || !IsNone(to.characterSR.sprite));
                to.characterSR.sprite = from.characterSR!.sprite;
                from.characterSR.sprite = null;
            }
            if (!IsSolution()) return;
            if (attempts > 10)
            {
                RotateRing(collected[0]);
                return;
            }
        }
    }

    // ---- taps ----

    public void OnButtonClick(Button button)
    {
        if (_animRunning || Solved || !initialized) return;
        var highlight = !ReferenceEquals(button, selectedButton);
        selectedButton = button;
        _animRunning = true;
        _anim = StartRoutine(TapAnimation(button, highlight));
    }

    private IEnumerator<Wait?> TapAnimation(Button button, bool highlight)
    {
        onAnimStart.Invoke();
        if (highlight)
        {
            PlaceMarkers(button);
            var t = 0f;
            while (true)
            {
                SetHighlightAlpha(highlightAnimTime <= 0f ? 1f : Mathx.Clamp01(t / highlightAnimTime));
                if (t >= highlightAnimTime) break;
                yield return null;
                t += Time.DeltaTime;
            }
        }
        var ring = button.neighbours;
        if (ring.Any(b => b.characterSR is not null && !IsNone(b.characterSR.sprite)))
        {
            var half = rotateAnimTime / 2f;
            var remaining = half;
            while (remaining > 0f)
            {
                SetRingAlpha(ring, rotateAnimTime <= 0f ? 0f : Mathx.Clamp01(2f * remaining / rotateAnimTime));
                yield return null;
                remaining -= Time.DeltaTime;
            }
            SetRingAlpha(ring, 0f);
            RotateRing(button);
            var time = 0f;
            while (time < half)
            {
                SetRingAlpha(ring, Mathx.Clamp01(2f * time / rotateAnimTime));
                yield return null;
                time += Time.DeltaTime;
            }
            SetRingAlpha(ring, 1f);
        }
        _animRunning = false;
        _anim = null;
        onAnimEnd.Invoke();
        WinCheck();
    }

    private void PlaceMarkers(Button button)
    {
        if (!IsNone(selection))
        {
            selection!.SetActive(true);
            MoveTo(selection.Transform, button.transform!);
        }
        for (var i = 0; i < highlights.Length; i++)
        {
            var h = highlights[i];
            if (IsNone(h)) continue;
            if (i < button.neighbours.Count)
            {
                MoveTo(h!.Transform, button.neighbours[i].transform!);
                h.SceneObject.SetActive(true);
            }
            else h!.SceneObject.SetActive(false);
        }
    }

    private static void MoveTo(Transform marker, Transform target)
    {
        var p = target.Position;
        marker.Position = new Vector3(p.x, p.y, marker.Position.z);
    }

    private void SetHighlightAlpha(float a)
    {
        foreach (var h in highlights)
            if (!IsNone(h)) h!.color = new Color(1f, 1f, 1f, a);
    }

    private static void SetRingAlpha(List<Button> ring, float a)
    {
        foreach (var b in ring)
            if (b.characterSR is not null) b.characterSR.color = new Color(1f, 1f, 1f, a);
    }

    /// <summary>Each ring button takes the symbol of the next one in ring order; the last takes the first's.</summary>
    public void RotateRing(Button button)
    {
        var ring = button.neighbours;
        if (ring.Count == 0) return;
        var first = ring[0].characterSR?.sprite;
        for (var i = 0; i < ring.Count - 1; i++)
            if (ring[i].characterSR is not null) ring[i].characterSR!.sprite = ring[i + 1].characterSR?.sprite;
        if (ring[^1].characterSR is not null) ring[^1].characterSR!.sprite = first;
    }

    /// <summary>A tap animation cut short by switching the safe off is dropped when it comes back.</summary>
    private void DropCutAnimation()
    {
        _animRunning = false;
        _anim = null;
        SetHighlightAlpha(1f);
        if (selectedButton is not null) SetRingAlpha(selectedButton.neighbours, 1f);
        WinCheck();
    }

    // ---- winning ----

    public bool IsSolution()
    {
        foreach (var b in buttons)
        {
            if (b.characterSR is null) continue;
            var shown = IsNone(b.characterSR.sprite) ? null : b.characterSR.sprite;
            var required = IsNone(b.requiredSprite) ? null : b.requiredSprite;
            if (!ReferenceEquals(shown, required)) return false;
        }
        return true;
    }

    private void WinCheck()
    {
        if (Solved || !IsSolution()) return;
        Solved = true;
        RefreshObserversDirect();
    }
}
