using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A fresco cut into eight tiles in eight slots, put right with six controls: four swap two tiles,
/// two turn four tiles round. A tile slides out of its slot along the slot's diagonal, jumps behind
/// the frame to beside its target and slides in, mirrored by the slot it stands in. The slots are
/// stored after every move; the fresco counts as solved when every tile is home.
/// </summary>
/// <remarks>
/// The fresco keeps no solved flag: its progress is the slot of each tile, under "p_FRESCO_" and
/// the tile's type name. The controls are scene data bound to <see cref="SwapTopItems"/> and its
/// siblings; a hint binds <see cref="Solve"/>.
/// </remarks>
public class FrescoPuzzle : Behaviour, ISolvablePuzzle
{
    public enum ItemType
    {
        DeltaLeft = 0,
        DeltaRight = 1,
        AlphaLeft = 2,
        AlphaRight = 3,
        GammaLeft = 4,
        GammaRight = 5,
        BetaLeft = 6,
        BetaRight = 7,
    }

    public const string PREFIX_FOR_SERIALIZATION = "p_FRESCO_";

    private const int TypeCount = 8;

    /// <summary>Tile speed, local units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>How far a tile slides out of a slot, local units.</summary>
    public float hideDistance = 1f;

    /// <summary>One tile of each type.</summary>
    public FrescoPuzzleItem?[] items = [];

    /// <summary>The controls' highlights: hidden when a move batch ends or a control is refused.</summary>
    public SceneObject?[] highlights = [];

    public EventList OnSolved = new();
    public EventList OnAnimStart = new();
    public EventList OnAnimEnd = new();

    /// <summary>Played when a tile starts to slide out.</summary>
    public AudioClip? hideClip;

    /// <summary>Played when a tile comes back into view beside its target.</summary>
    public AudioClip? showClip;

    [NonSerialized] public bool solved;
    [NonSerialized] public bool solveAnimStarted;

    private readonly Dictionary<ItemType, FrescoPuzzleItem> _itemByType = [];
    private readonly Dictionary<ItemType, Vector3> _positionByType = [];
    private readonly Dictionary<(ItemType from, ItemType to), RoutineHandle?> _moves = [];
    private FrescoPuzzleItem[] _tiles = [];
    private ItemType[] _startSlots = [];
    private bool _ready;

    /// <summary>True while tiles are moving.</summary>
    public bool IsBatchRunning => _moves.Count > 0;

    public bool IsItemsOnRightPositions => _tiles.All(t => t.IsAtHome);

    /// <summary>The tile that belongs in a slot.</summary>
    public FrescoPuzzleItem? ItemOf(ItemType type) => _itemByType.GetValueOrDefault(type);

    /// <summary>The local position of a slot.</summary>
    public Vector3 SlotPosition(ItemType type) => _positionByType.GetValueOrDefault(type);

    /// <summary>The slot a tile stands in now, or none while it is between slots.</summary>
    public ItemType? SlotOf(FrescoPuzzleItem tile)
    {
        foreach (var (type, position) in _positionByType)
            if (tile.Transform.LocalPosition == position) return type;
        return null;
    }

    private bool _prepared;

    protected override void Awake() => Prepare();

    /// <summary>Takes the slots from the tiles' places in the scene (once).</summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        if (!CheckItems())
        {
            Enabled = false;
            return;
        }
        foreach (var tile in _tiles)
        {
            tile.rightPosition = tile.Transform.LocalPosition;
            _itemByType[tile.type] = tile;
            _positionByType[tile.type] = tile.rightPosition;
        }
        _startSlots = StartSlots();
        if (moveSpeed <= 0f) Log.Error($"FrescoPuzzle: 'moveSpeed' is {moveSpeed}; the tiles jump to their places", this);
        _ready = true;
    }

    protected override void OnEnable()
    {
        if (!_ready) return;
        LoadItemPositions();
        if (solved) OnSolved.Invoke();
    }

    protected override void OnDisable() => StopMoves();

    private void StopMoves()
    {
        foreach (var handle in _moves.Values)
            if (handle is not null) StopRoutine(handle);
        _moves.Clear();
        solveAnimStarted = false;
    }

    // ---- controls ----

    public void SwapTopItems() => Swap(ItemType.DeltaRight, ItemType.AlphaLeft);

    public void SwapRightItems() => Swap(ItemType.AlphaRight, ItemType.BetaRight);

    public void SwapLeftItems() => Swap(ItemType.DeltaLeft, ItemType.GammaLeft);

    public void SwapBottomItems() => Swap(ItemType.GammaRight, ItemType.BetaLeft);

    public void RotateTop() => Rotate(ItemType.AlphaRight, ItemType.DeltaRight, ItemType.GammaLeft, ItemType.BetaLeft);

    public void RotateBottom() => Rotate(ItemType.AlphaLeft, ItemType.DeltaLeft, ItemType.GammaRight, ItemType.BetaRight);

    /// <summary>The tile in slot <paramref name="first"/> goes to <paramref name="second"/> and the other way round.</summary>
    public void Swap(ItemType first, ItemType second)
    {
        if (Refused()) return;
        OnAnimStart.Invoke();
        StartBatch(1f, (first, second), (second, first));
    }

    /// <summary>Tiles go first → second → third → fourth → first.</summary>
    public void Rotate(ItemType first, ItemType second, ItemType third, ItemType fourth)
    {
        if (Refused()) return;
        OnAnimStart.Invoke();
        StartBatch(1f, (first, second), (second, third), (third, fourth), (fourth, first));
    }

    /// <summary>Moves every tile home at half speed; called during a batch, it waits for the batch to end.</summary>
    public void Solve()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // A hint taken while the fresco's close-up is closed: nobody sees the tiles move, so they go home at once.
            Prepare();
            if (_ready && !IsSolved) SetItemsInRightPosition();
            return;
        }
        if (!_ready || solved) return;
        if (IsBatchRunning)
        {
            // During the solving batch itself a second call has nothing left to do.
            if (solveAnimStarted) return;
            if (!BindsSolveToAnimEnd()) OnAnimEnd.AddListener(SolveWhenBatchEnds);
            return;
        }
        solveAnimStarted = true;
        OnAnimEnd.RemoveListener(SolveWhenBatchEnds);
        OnAnimStart.Invoke();
        var pairs = new List<(ItemType, ItemType)>();
        foreach (var tile in _tiles)
            if (SlotOf(tile) is { } slot) pairs.Add((slot, tile.type));
        StartBatch(0.5f, [.. pairs]);
    }

    /// <summary>Puts every tile home at once and solves (for designers' tools).</summary>
    public void SetItemsInRightPosition()
    {
        if (!_ready) return;
        StopMoves();
        foreach (var tile in _tiles)
        {
            tile.Transform.LocalPosition = tile.rightPosition;
            FlipItemSprite(tile, tile.type);
        }
        SaveItemPositions();
        if (solved) return;
        solved = true;
        OnSolved.Invoke();
    }

    // ---- stored slots ----

    public void LoadItemPositions()
    {
        if (!_ready) return;
        var slots = new ItemType[_tiles.Length];
        var damaged = false;
        for (var i = 0; i < _tiles.Length; i++)
        {
            var stored = Utils.GetProgress(_tiles[i].type.ToString(), PREFIX_FOR_SERIALIZATION, (int)_startSlots[i]);
            if (stored is < 0 or >= TypeCount) damaged = true;
            slots[i] = (ItemType)stored;
        }
        if (damaged || slots.Distinct().Count() != slots.Length)
        {
            // Two tiles in one slot leave another empty, and a control would find no tile there.
            Log.Warning($"FrescoPuzzle: the stored slots under '{PREFIX_FOR_SERIALIZATION}' do not place one tile in each slot; the tiles start in their first places", this);
            slots = [.. _startSlots];
        }
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i].Transform.LocalPosition = _positionByType[slots[i]];
            FlipItemSprite(_tiles[i], slots[i]);
        }
        solved = IsItemsOnRightPositions;
    }

    public void SaveItemPositions()
    {
        foreach (var tile in _tiles)
        {
            var home = _tiles.FirstOrDefault(h => h.rightPosition == tile.Transform.LocalPosition);
            if (home is null) continue;
            Utils.SetProgress(tile.type.ToString(), PREFIX_FOR_SERIALIZATION, (int)home.type);
        }
    }

    // ---- pictures ----

    public void HideHighlights()
    {
        foreach (var h in highlights ?? [])
            if (!IsNone(h)) h!.SetActive(false);
    }

    public static Vector3 GetHideDirection(ItemType type)
    {
        const float d = 0.70710677f;
        return type switch
        {
            ItemType.DeltaLeft or ItemType.BetaLeft => new Vector3(-d, -d, 0f),
            ItemType.DeltaRight or ItemType.BetaRight => new Vector3(d, d, 0f),
            ItemType.AlphaLeft or ItemType.GammaLeft => new Vector3(-d, d, 0f),
            ItemType.AlphaRight or ItemType.GammaRight => new Vector3(d, -d, 0f),
            _ => throw new NotImplementedException("ItemType " + type),
        };
    }

    /// <summary>Mirrors the tile's sprite on each axis where its own slot's diagonal differs from the slot it stands in.</summary>
    public void FlipItemSprite(FrescoPuzzleItem item, ItemType posType)
    {
        if (item.SpriteRenderer is not { } renderer) return;
        var own = GetHideDirection(item.type);
        var at = GetHideDirection(posType);
        renderer.flipX = own.x != at.x;
        renderer.flipY = own.y != at.y;
    }

    // ---- moves ----

    private bool Refused()
    {
        if (_ready && !IsBatchRunning && !solved) return false;
        HideHighlights();
        return true;
    }

    private void StartBatch(float speedScale, params (ItemType from, ItemType to)[] pairs)
    {
        // Every move of the batch is entered before any starts: a move that ends at once must not find itself the last.
        var fresh = pairs.Where(p => _moves.TryAdd(p, null)).ToList();
        foreach (var pair in fresh)
        {
            var handle = StartRoutine(TileMove(pair.from, pair.to, speedScale));
            if (_moves.ContainsKey(pair)) _moves[pair] = handle;
        }
    }

    private IEnumerator<Wait?> TileMove(ItemType from, ItemType to, float speedScale)
    {
        var speed = moveSpeed * speedScale;
        var tile = _tiles.FirstOrDefault(t => t.Transform.LocalPosition == _positionByType[from]);
        if (tile is not null)
        {
            var hide = tile.Transform.LocalPosition + GetHideDirection(from) * hideDistance;
            Play(hideClip);
            foreach (var wait in Slide(tile, hide, speed)) yield return wait;

            var target = _positionByType[to];
            tile.Transform.LocalPosition = target + GetHideDirection(to) * hideDistance;
            FlipItemSprite(tile, to);
            if (!IsNone(showClip))
            {
                if (!IsNone(hideClip) && ReferenceEquals(hideClip, showClip)) SoundManager.Instance?.StopAll(hideClip);
                Play(showClip);
            }
            // One frame on the hidden spot, so the tile is seen arriving beside its slot before it slides in.
            yield return null;
            foreach (var wait in Slide(tile, target, speed)) yield return wait;
        }
        EndMove(from, to);
    }

    private static IEnumerable<Wait?> Slide(FrescoPuzzleItem tile, Vector3 target, float speed)
    {
        while (true)
        {
            var step = speed > 0f ? Time.DeltaTime * speed : float.PositiveInfinity;
            tile.Transform.LocalPosition = Vector3.MoveTowards(tile.Transform.LocalPosition, target, step);
            if (tile.Transform.LocalPosition == target) yield break;
            yield return null;
        }
    }

    private void EndMove(ItemType from, ItemType to)
    {
        _moves.Remove((from, to));
        if (IsBatchRunning) return;
        SaveItemPositions();
        HideHighlights();
        OnAnimEnd.Invoke();
        if (solved || !IsItemsOnRightPositions) return;
        solved = true;
        OnSolved.Invoke();
    }

    private static void Play(AudioClip? clip)
    {
        if (IsNone(clip)) return;
        SoundManager.Instance?.Play(new SoundManager.Params(clip!) { maxDuplicates = 2 });
    }

    private void SolveWhenBatchEnds() => Solve();

    private bool BindsSolveToAnimEnd()
    {
        for (var i = 0; i < OnAnimEnd.PersistentCallCount; i++)
            if (OnAnimEnd.GetPersistentMethodName(i) == nameof(Solve)) return true;
        return false;
    }

    // ---- configuration ----

    private bool CheckItems()
    {
        var tiles = (items ?? []).Where(t => !IsNone(t)).Select(t => t!).ToArray();
        if (tiles.Length != TypeCount || (items ?? []).Length != TypeCount)
        {
            Log.Error($"FrescoPuzzle: 'items' holds {tiles.Length} tiles; it needs exactly one of each of the {TypeCount} types, so the fresco is switched off", this);
            return false;
        }
        var missing = Enum.GetValues<ItemType>().Where(t => tiles.All(x => x.type != t)).ToList();
        if (missing.Count > 0)
        {
            Log.Error($"FrescoPuzzle: no tile of 'items' has the type {string.Join(", ", missing.Select(m => $"'{m}'"))}; the fresco is switched off", this);
            return false;
        }
        _tiles = tiles;
        return true;
    }

    /// <summary>Each tile's first slot; when those do not place one tile in each slot the tiles start at home, and that is told.</summary>
    private ItemType[] StartSlots()
    {
        var slots = _tiles.Select(t => t.initialSwap).ToArray();
        if (slots.Distinct().Count() == slots.Length) return slots;
        Log.Error("FrescoPuzzle: the tiles' 'initialSwap' values do not place one tile in each slot; the tiles start at home", this);
        return [.. _tiles.Select(t => t.type)];
    }

    // ---- solve contract ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    /// <summary>Read from the stored slots, also while the fresco's close-up was never opened: every tile stored in its own slot (unstored: its start slot).</summary>
    public bool IsSolved
    {
        get
        {
            var tiles = (items ?? []).Where(t => !IsNone(t)).ToList();
            if (tiles.Count != TypeCount) return false;
            foreach (var tile in tiles)
            {
                var start = _ready ? _startSlots[Array.IndexOf(_tiles, tile)] : tile!.initialSwap;
                if (Utils.GetProgress(tile!.type.ToString(), PREFIX_FOR_SERIALIZATION, (int)start) != (int)tile.type) return false;
            }
            return true;
        }
    }

    public bool SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle() => Solve();
}
