using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;
using static Orrery.Game.Puzzles.Locks.MemoryPuzzle.MemoryItem;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A pair-matching game of two columns of tiles, each side holding every planet once. The planets
/// are shown for a moment and turned down; the player marks one tile on each side, both turn
/// over, and the same planet stays up as a pair. A wrong pair blinks red and moves the attempts
/// needle; too many and the board is turned down, reshuffled and shown again. Every tile paired:
/// the solved flag is stored, the tiles stop taking taps and <see cref="onSolved"/> is raised.
/// </summary>
public partial class MemoryPuzzle : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_MEMORY_);

    private static readonly Color AlphaMask = new(0, 0, 0, 1);
    private static readonly Color RedTintMask = new(0, 1, 1, 0);
    private const float BlinkPause = 0.25f;

    /// <summary>Speed of each half of a flip (a half takes 1 / speed seconds).</summary>
    public float flipAnimSpeed = 2f;

    /// <summary>Speed of each half of the red blink of a wrong pair.</summary>
    public float blinkAnimSpeed = 2f;

    /// <summary>Seconds the planets stay up before the board turns down.</summary>
    public float showPlanetsTime = 3f;

    /// <summary>Seconds of one move of the attempts needle.</summary>
    public float arrowAnimTime = 0.5f;

    /// <summary>Wrong pairs allowed before the board is reshuffled.</summary>
    public int attemptsCount = 3;

    /// <summary>The gauge needle: its local z angle shows the failed attempts, 0 to 180 degrees.</summary>
    public Transform? arrow;

    public SceneObject? hilightLeft;
    public SceneObject? hilightRight;

    public Sprite? backSprite;
    public Sprite? backHighlightedSprite;

    /// <summary>Played while the needle moves.</summary>
    public AudioClip? counterSound;

    /// <summary>Played at the start of every flip.</summary>
    public AudioClip? flipSound;

    /// <summary>The planet pictures, one per tile of a side; every shuffle reorders it in place.</summary>
    public Sprite[] planetSprites = [];

    public OnColliderClick[] leftTriggers = [];
    public OnColliderClick[] rightTriggers = [];

    public EventList onSolved = new();

    /// <summary>A flip or a blink starts.</summary>
    public EventList onAnimStart = new();

    /// <summary>A flip or a blink ended.</summary>
    public EventList onAnimEnd = new();

    /// <summary>A tap marked a tile (bind a click).</summary>
    public EventList onTileMarked = new();

    /// <summary>A pair was found, with the planet's name (bind a chime, or a remark about that planet).</summary>
    public EventList<string> onPairFound = new();

    /// <summary>A pair was wrong (bind a buzz).</summary>
    public EventList onWrongPair = new();

    /// <summary>Too many wrong pairs: the board is being turned down and reshuffled.</summary>
    public EventList onReshuffle = new();

    [NonSerialized] public MemoryItem[] leftItems = [];
    [NonSerialized] public MemoryItem[] rightItems = [];
    [NonSerialized] public MemoryItem[] allItems = [];
    [NonSerialized] public int attempt;

    private RoutineHandle? _tileAnim;
    private RoutineHandle? _arrowAnim;
    private Sprite?[] _deck = [];

    public bool Initialized { get; private set; }

    /// <summary>The stored flag "p_MEMORY_solved"; only true is ever written.</summary>
    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag("solved", PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>True while tiles flip or blink, or wait to be turned down; taps are ignored then.</summary>
    public bool IsAnimating => _tileAnim is { IsRunning: true };

    /// <summary>The tile of a side that holds the named planet now, or none.</summary>
    public MemoryItem? FindTile(string planetName, bool left) =>
        Array.Find(left ? leftItems : rightItems, i => i.PlanetName == planetName);

    private float FlipSpeed => flipAnimSpeed > 0f ? flipAnimSpeed : 2f;
    private float BlinkSpeed => blinkAnimSpeed > 0f ? blinkAnimSpeed : 2f;
    private int Attempts => attemptsCount >= 1 ? attemptsCount : 3;
    private float ShowTime => Math.Max(0f, showPlanetsTime);

    protected override void Awake()
    {
        if (!IsNone(hilightLeft)) hilightLeft!.SetActive(false);
        if (!IsNone(hilightRight)) hilightRight!.SetActive(false);
    }

    protected override void OnDisable() => StopTileAnim();

    protected override void OnDestroy()
    {
        foreach (var item in allItems)
            if (item.tapListener is not null && !IsNone(item.spriteRenderer) && item.Tile.GetComponent<OnColliderClick>() is { } trigger)
                trigger.OnClick.RemoveListener(item.tapListener);
    }

    // ---- operations ----

    public void Initialize()
    {
        if (Initialized) return;
        ReportSettings();
        var left = Tiles(leftTriggers, "leftTriggers", true);
        var right = Tiles(rightTriggers, "rightTriggers", false);
        var n = Math.Min(left.Count, right.Count);
        if (planetSprites.Length != left.Count || planetSprites.Length != right.Count)
            Log.Error($"MemoryPuzzle: 'planetSprites' holds {planetSprites.Length} planets for {left.Count} tiles on the left and {right.Count} on the right; each side needs one tile per planet", this);
        else if (planetSprites.Distinct().Count() != planetSprites.Length)
            Log.Error("MemoryPuzzle: 'planetSprites' names a planet twice", this);
        n = Math.Min(n, planetSprites.Length);
        // A board that does not fit plays with the tiles and planets that do; the others stay as designed.
        foreach (var extra in left.Skip(n).Concat(right.Skip(n)))
            Log.Error($"MemoryPuzzle: tile '{extra.Name}' has no partner and is left out", this);
        _deck = planetSprites.Length == n ? planetSprites : planetSprites.Take(n).ToArray();

        leftItems = [.. left.Take(n).Select(t => MakeItem(t, true))];
        rightItems = [.. right.Take(n).Select(t => MakeItem(t, false))];
        allItems = [.. leftItems, .. rightItems];
        if (Solved) SetCollidersEnabled(false);
        Initialized = true;
    }

    public void StartGame()
    {
        if (!Initialized)
        {
            Log.Warning("Not initialzed!", this);
            return;
        }
        if (Solved) return;
        StopTileAnim();
        StartTileAnim(PrepareGame());
    }

    public void PlayInitialAnimationAndStartGame()
    {
        if (!Initialized) return;
        StopTileAnim();
        foreach (var item in allItems)
        {
            item.spriteRenderer.sprite = item.planetSprite;
            item.state = State.on;
        }
        StartTileAnim(InitialAnimation());
    }

    public void OnItemClick(MemoryItem item)
    {
        if (IsAnimating) return;
        switch (item.state)
        {
            case State.selected:
                TurnDown(item);
                return;
            case State.on:
            case State.paired:
                return;
        }
        foreach (var other in item.isLeft ? leftItems : rightItems)
            if (other.state == State.selected) TurnDown(other);
        item.state = State.selected;
        item.spriteRenderer.sprite = backHighlightedSprite;
        onTileMarked.Invoke();
        var partner = Array.Find(item.isLeft ? rightItems : leftItems, i => i.state == State.selected);
        if (partner is not null) StartTileAnim(JudgePair(item, partner));
    }

    /// <summary>Turns every tile down, then up pair by pair at twice the speed, and solves.</summary>
    public void Solve()
    {
        if (!Initialized) return;
        StopTileAnim();
        foreach (var item in allItems)
        {
            TurnDown(item);
            item.spriteRenderer.color = Color.white;
        }
        StartTileAnim(SolveAnimation());
    }

    // ---- sequences ----

    private IEnumerable<Wait?> InitialAnimation()
    {
        foreach (var w in Flip(allItems, State.off, 0f, 1f)) yield return w;
        if (Solved) yield break;
        foreach (var w in PrepareGame()) yield return w;
    }

    /// <summary>Refreshes the board, resets the attempts and returns what the board does next.</summary>
    private IEnumerable<Wait?> PrepareGame()
    {
        foreach (var item in allItems)
        {
            if (item.state == State.selected) item.state = State.off;
            item.spriteRenderer.sprite = item.state == State.off ? backSprite : item.planetSprite;
            item.spriteRenderer.color = Color.white;
        }
        attempt = 0;
        StartArrow();
        return BoardStart(allItems.All(i => i.state == State.off), allItems.All(i => i.state == State.on));
    }

    private IEnumerable<Wait?> BoardStart(bool allDown, bool allUp)
    {
        if (allDown)
        {
            ShuffleBoard();
            foreach (var w in ShowAndHide(allItems, 0f)) yield return w;
        }
        else if (allUp)
        {
            foreach (var w in Flip(allItems, State.off, 0f, 1f)) yield return w;
            ShuffleBoard();
            foreach (var w in ShowAndHide(allItems, 0f)) yield return w;
        }
        else
        {
            // A game in progress: the pairs stay, the rest is shown again without a reshuffle.
            var hidden = allItems.Where(i => i.state != State.paired).ToArray();
            foreach (var item in hidden) TurnDown(item);
            foreach (var w in ShowAndHide(hidden, 0f)) yield return w;
        }
    }

    private IEnumerable<Wait?> ShowAndHide(MemoryItem[] items, float delay)
    {
        foreach (var w in Flip(items, State.on, delay, 1f)) yield return w;
        foreach (var w in Flip(items, State.off, ShowTime, 1f)) yield return w;
    }

    private IEnumerable<Wait?> JudgePair(MemoryItem first, MemoryItem second)
    {
        MemoryItem[] two = [first, second];
        foreach (var w in Flip(two, State.on, 0f, 1f)) yield return w;
        if (first.planetSprite == second.planetSprite)
        {
            first.state = second.state = State.paired;
            onPairFound.Invoke(first.PlanetName);
            if (leftItems.All(i => i.state == State.paired)) SolveNow();
            yield break;
        }
        attempt++;
        first.state = second.state = State.off;
        StartArrow();
        onWrongPair.Invoke();
        foreach (var w in Blink(two, BlinkPause)) yield return w;
        if (attempt < Attempts)
        {
            foreach (var w in Flip(two, State.off, BlinkPause, 1f)) yield return w;
            yield break;
        }
        // Too many: the needle stays up, the board turns down, is dealt again and shown again.
        attempt = 0;
        onReshuffle.Invoke();
        var up = allItems.Where(i => i.state != State.off).Union(two).ToArray();
        foreach (var w in Flip(up, State.off, BlinkPause, 1f)) yield return w;
        ShuffleBoard();
        foreach (var w in ShowAndHide(allItems, BlinkPause)) yield return w;
    }

    private IEnumerable<Wait?> SolveAnimation()
    {
        var used = new HashSet<MemoryItem>();
        foreach (var left in leftItems)
        {
            var right = Array.Find(rightItems, r => r.planetSprite == left.planetSprite && !used.Contains(r));
            MemoryItem[] pair = right is null ? [left] : [left, right];
            if (right is not null) used.Add(right);
            foreach (var w in Flip(pair, State.on, 0f, 2f)) yield return w;
        }
        SolveNow();
    }

    private void SolveNow()
    {
        Solved = true;
        SetCollidersEnabled(false);
        onSolved.Invoke();
    }

    // ---- tile animations ----

    private IEnumerable<Wait?> Flip(MemoryItem[] items, State target, float delay, float speedMultiplier)
    {
        if (items.Length == 0) items = allItems;
        if (delay != 0f) yield return Wait.Seconds(delay);
        onAnimStart.Invoke();
        if (!IsNone(flipSound)) SoundManager.Instance?.Play(flipSound);
        foreach (var w in Fade(items, AlphaMask, 0f, FlipSpeed * speedMultiplier)) yield return w;
        foreach (var item in items) item.spriteRenderer.sprite = target == State.on ? item.planetSprite : backSprite;
        foreach (var w in Fade(items, AlphaMask, 1f, FlipSpeed * speedMultiplier)) yield return w;
        foreach (var item in items) item.state = target;
        onAnimEnd.Invoke();
    }

    private IEnumerable<Wait?> Blink(MemoryItem[] items, float delay)
    {
        if (items.Length == 0) items = allItems;
        if (delay != 0f) yield return Wait.Seconds(delay);
        onAnimStart.Invoke();
        foreach (var w in Fade(items, RedTintMask, 0f, BlinkSpeed)) yield return w;
        foreach (var w in Fade(items, RedTintMask, 1f, BlinkSpeed)) yield return w;
        onAnimEnd.Invoke();
    }

    // Eases out: each frame every masked channel covers the share p of what is left to its level.
    private static IEnumerable<Wait?> Fade(MemoryItem[] items, Color mask, float level, float speed)
    {
        var p = 0f;
        while (true)
        {
            p = Math.Min(1f, p + Time.DeltaTime * speed);
            foreach (var item in items)
            {
                var c = item.spriteRenderer.color;
                item.spriteRenderer.color = new Color(
                    Toward(c.r, mask.r, level, p), Toward(c.g, mask.g, level, p), Toward(c.b, mask.b, level, p), Toward(c.a, mask.a, level, p));
            }
            yield return null;
            if (p >= 1f) yield break;
        }
    }

    private static float Toward(float c, float m, float level, float p)
    {
        var t = c * (1f - m) + m * level;
        return p >= 1f ? t : c + (t - c) * p;
    }

    private void StartTileAnim(IEnumerable<Wait?> body)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _tileAnim = StartRoutine(body.GetEnumerator());
    }

    private void StopTileAnim()
    {
        if (_tileAnim is not null) StopRoutine(_tileAnim);
        _tileAnim = null;
    }

    // ---- attempts needle ----

    private void StartArrow()
    {
        if (IsNone(arrow) || !SceneObject.ActiveInHierarchy) return;
        if (_arrowAnim is not null) StopRoutine(_arrowAnim);
        _arrowAnim = StartRoutine(MoveArrow());
    }

    private IEnumerator<Wait?> MoveArrow()
    {
        if (!IsNone(counterSound)) SoundManager.Instance?.Play(counterSound);
        var start = KestrelUtils.RollValueF(arrow!.LocalEulerZ, 0f, 180f);
        var target = attempt * 180f / Attempts;
        var elapsed = 0f;
        if (arrowAnimTime <= 0f) arrow.LocalEulerAngles = new Vector3(0, 0, target);
        while (elapsed < arrowAnimTime)
        {
            elapsed += Time.DeltaTime;
            arrow.LocalEulerAngles = new Vector3(0, 0, start + (target - start) * Math.Min(1f, elapsed / arrowAnimTime));
            yield return null;
        }
        if (!IsNone(counterSound)) SoundManager.Instance?.StopAll(counterSound);
        _arrowAnim = null;
    }

    // ---- board ----

    private void ShuffleBoard()
    {
        ShuffleSide(rightItems);
        ShuffleSide(leftItems);
    }

    private void ShuffleSide(MemoryItem[] side)
    {
        RandomComparisonSort.Sort(_deck);
        for (var i = 0; i < side.Length && i < _deck.Length; i++) side[i].planetSprite = _deck[i];
    }

    private void TurnDown(MemoryItem item)
    {
        item.state = State.off;
        item.spriteRenderer.sprite = backSprite;
    }

    private void SetCollidersEnabled(bool on)
    {
        foreach (var item in allItems)
            if (item.Tile.GetComponent<Collider2D>() is { } c) c.Enabled = on;
    }

    private List<OnColliderClick> Tiles(OnColliderClick[] triggers, string field, bool left)
    {
        var list = new List<OnColliderClick>();
        for (var i = 0; i < triggers.Length; i++)
        {
            var t = triggers[i];
            if (IsNone(t)) Log.Error($"MemoryPuzzle: tile {i} of '{field}' is missing", this);
            else if (t.GetComponent<SpriteRenderer>() is null) Log.Error($"MemoryPuzzle: tile '{t.Name}' of '{field}' has no sprite renderer", this);
            else list.Add(t);
        }
        return list;
    }

    private MemoryItem MakeItem(OnColliderClick trigger, bool left)
    {
        var renderer = trigger.GetComponent<SpriteRenderer>()!;
        var item = new MemoryItem { state = State.on, isLeft = left, spriteRenderer = renderer, planetSprite = renderer.sprite };
        item.tapListener = () => OnItemClick(item);
        trigger.OnClick.AddListener(item.tapListener);
        return item;
    }

    private void ReportSettings()
    {
        if (IsNone(arrow)) Log.Error("MemoryPuzzle: 'arrow' is missing; the attempts needle does not move", this);
        if (flipAnimSpeed <= 0f) Log.Error($"MemoryPuzzle: 'flipAnimSpeed' must be above 0 (it is {flipAnimSpeed}); 2 is used", this);
        if (blinkAnimSpeed <= 0f) Log.Error($"MemoryPuzzle: 'blinkAnimSpeed' must be above 0 (it is {blinkAnimSpeed}); 2 is used", this);
        if (attemptsCount < 1) Log.Error($"MemoryPuzzle: 'attemptsCount' must be at least 1 (it is {attemptsCount}); 3 is used", this);
        if (showPlanetsTime < 0f) Log.Error($"MemoryPuzzle: 'showPlanetsTime' must not be below 0 (it is {showPlanetsTime}); 0 is used", this);
    }

    // ---- solve contract ----

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;

    bool ISolvablePuzzle.IsSolved => Solved;

    bool ISolvablePuzzle.SolvableByHint => true;

    /// <summary>
    /// The hint's solve: the animated <see cref="Solve"/> while the board is shown; a board in a
    /// shut close-up cannot animate, so it is solved at once.
    /// </summary>
    void ISolvablePuzzle.SolvePuzzle()
    {
        if (Solved) return;
        if (!Initialized) Initialize();
        if (SceneObject.ActiveInHierarchy)
        {
            Solve();
            return;
        }
        foreach (var item in allItems)
        {
            item.state = State.on;
            item.spriteRenderer.sprite = item.planetSprite;
            item.spriteRenderer.color = Color.white;
        }
        SolveNow();
    }
}
