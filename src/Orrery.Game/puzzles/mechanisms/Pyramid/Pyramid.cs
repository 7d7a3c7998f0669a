using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A board of tiles on a grid. The player presses a tile and slides over its neighbours to draw a
/// path; lifting the finger turns every tile of the path by half a turn. Solved when every tile
/// shows its 180° face; after <see cref="attemptsCount"/> flips without success the board turns
/// back to its start layout. Its logic result is the stored solved flag.
/// </summary>
public class Pyramid : SqmLogicBehaviourBase, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = "p_PYRAMID_";

    /// <summary>Flips allowed per try.</summary>
    public int attemptsCount = 2;

    /// <summary>Turning speed of the tiles, degrees per second (a half turn takes 0.5 s).</summary>
    public float flipAnimSpeed = 360f;

    /// <summary>Colour of the path's head; the rest of the path is white.</summary>
    public Color selectionColor = new(0f, 0f, 1f, 1f);

    /// <summary>Columns and rows of the grid.</summary>
    public Vector2Int size = new(5, 5);

    /// <summary>Played when a flip starts and when the board turns back.</summary>
    public AudioClip? flipSound;

    /// <summary>Every tile, row by row.</summary>
    public Pyramid_Part?[] parts = [];

    /// <summary>Start angle of each tile (0 or 180), in the order of <see cref="parts"/>.</summary>
    public float[] combination = [];

    /// <summary>Raised when a flip starts (not when the board turns back).</summary>
    public EventList onAnimStart = new();

    /// <summary>Raised when a flip, and a turning back after it, has finished.</summary>
    public EventList onAnimEnd = new();

    /// <summary>Raised when a try is over and the board starts turning back to its start layout.</summary>
    public EventList onBoardReset = new();

    public static Pyramid? Instance;

    [NonSerialized] public bool selectionStarted;
    [NonSerialized] public int attempt;
    [NonSerialized] public List<Pyramid_Part> selection = [];

    private Pyramid_Part[] _tiles = [];
    private float[] _start = [];
    private RoutineHandle? _flipRoutine;
    private RoutineHandle? _solveRoutine;

    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        set => Utils.SetProgressFlag("solved", PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>The tiles that exist, in order.</summary>
    public IReadOnlyList<Pyramid_Part> Tiles => _tiles;

    public bool IsFlipping => _flipRoutine is not null;

    public bool IsSolving => _solveRoutine is not null;

    /// <summary>Flips left in this try.</summary>
    public int AttemptsLeft => Math.Max(0, attemptsCount - attempt);

    protected override void Awake()
    {
        Instance = this;
        Pyramid_Part.pointerId = Pyramid_Part.INVALID_POINTER_ID;
        SetUp();
    }

    protected override void OnEnable() => LayOut();

    /// <summary>A solved board shows every tile's 180° face at once; any other the start layout.</summary>
    private void LayOut()
    {
        if (Solved)
        {
            EndPath();
            foreach (var tile in _tiles) tile.Angle = 180f;
        }
        else ResetParts();
    }

    protected override void OnDisable()
    {
        if (_solveRoutine is not null) StopRoutine(_solveRoutine);
        _solveRoutine = null;
        _flipRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override bool CalcLogicResult() => Solved;

    public override bool IsKeyUsedHere(string key) => false;

    // ---- path ----

    public void OnPointerDown(Pyramid_Part part)
    {
        if (selectionStarted || IsBusy || Solved) return;
        selectionStarted = true;
        selection.Add(part);
        part.SetSelection(true, selectionColor);
    }

    public void OnPointerEnter(Pyramid_Part part)
    {
        if (!selectionStarted || IsBusy || Solved || selection.Count == 0) return;
        var head = selection[^1];
        if (ReferenceEquals(part, head)) return;
        var dx = Math.Abs(head.pos.x - part.pos.x);
        var dy = Math.Abs(head.pos.y - part.pos.y);
        if (dx == dy || dx > 1 || dy > 1) return;
        if (selection.Count >= 2 && ReferenceEquals(part, selection[^2]))
        {
            head.SetSelection(false, Color.white);
            selection.RemoveAt(selection.Count - 1);
            selection[^1].SetSelectionColor(selectionColor);
        }
        else if (!selection.Contains(part))
        {
            head.SetSelectionColor(Color.white);
            selection.Add(part);
            part.SetSelection(true, selectionColor);
        }
    }

    public void OnPointerUp(Pyramid_Part part)
    {
        if (IsSolving) return;
        selectionStarted = false;
        if (!IsFlipping && selection.Count > 0 && !Solved)
        {
            attempt++;
            _flipRoutine = StartRoutine(FlipSelectionAnim(HalfTurns(selection)));
        }
        foreach (var tile in selection) tile.SetSelection(false);
        selection.Clear();
    }

    // ---- operations ----

    /// <summary>Turns the tiles that do not yet show their 180° face, with the flip animation; bound to a hint.</summary>
    public void Solve()
    {
        if (IsSolving || Solved) return;
        if (_flipRoutine is not null) StopRoutine(_flipRoutine);
        _flipRoutine = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            // A hint taken while the board's close-up is closed: nobody sees a turn, so the board is solved at once.
            Solved = true;
            LayOut();
            RefreshObserversDirect();
            return;
        }
        _solveRoutine = StartRoutine(SolveRoutine());
    }

    /// <summary>Clears the solved flag, lays the board out again and tells the observers (for designers' tools).</summary>
    public void Unsolve()
    {
        if (_solveRoutine is not null) StopRoutine(_solveRoutine);
        if (_flipRoutine is not null) StopRoutine(_flipRoutine);
        _solveRoutine = _flipRoutine = null;
        Solved = false;
        attempt = 0;
        LayOut();
        RefreshObserversDirect();
    }

    /// <summary>Ends any path and puts every tile at once at its start angle.</summary>
    public void ResetParts()
    {
        EndPath();
        for (var i = 0; i < _tiles.Length; i++) _tiles[i].Angle = _start[i];
    }

    public bool IsPartsOnPlace() => _tiles.All(t => t.Angle == 180f);

    // ---- routines ----

    private bool IsBusy => _flipRoutine is not null || _solveRoutine is not null;

    private static List<(Pyramid_Part tile, float target)> HalfTurns(IEnumerable<Pyramid_Part> tiles) =>
        [.. tiles.Select(t => (t, KestrelUtils.RollValueF(t.Angle + 180f, 0f, 360f)))];

    private IEnumerator<Wait?> FlipSelectionAnim(List<(Pyramid_Part tile, float target)> pairs)
    {
        onAnimStart.Invoke();
        Play(flipSound);
        while (!Reached(pairs))
        {
            Turn(pairs);
            yield return null;
        }
        if (IsPartsOnPlace()) Solved = true;
        else if (attempt >= attemptsCount)
        {
            // The try is over: the whole board turns back to where it started.
            Play(flipSound);
            attempt = 0;
            onBoardReset.Invoke();
            var back = _tiles.Select((t, i) => (t, KestrelUtils.RollValueF(_start[i], 0f, 360f))).ToList();
            while (!Reached(back))
            {
                Turn(back);
                yield return null;
            }
        }
        _flipRoutine = null;
        onAnimEnd.Invoke();
        if (Solved) RefreshObserversDirect();
    }

    private IEnumerator<Wait?> SolveRoutine()
    {
        ResetParts();
        // Straight to the 180° face: the same as half a turn for tiles laid out at 0 or 180, and
        // still the solution for a tile a scene file starts at another angle.
        var pairs = _tiles.Where(t => t.Angle != 180f).Select(t => (t, 180f)).ToList();
        yield return Wait.For(FlipSelectionAnim(pairs));
        _solveRoutine = null;
    }

    private static bool Reached(List<(Pyramid_Part tile, float target)> pairs)
    {
        foreach (var (tile, target) in pairs)
            if (Mathx.DeltaAngle(tile.Angle, target) != 0f) return false;
        return true;
    }

    private void Turn(List<(Pyramid_Part tile, float target)> pairs)
    {
        var step = flipAnimSpeed > 0f ? Time.DeltaTime * flipAnimSpeed : 360f;
        foreach (var (tile, target) in pairs) tile.Angle = Mathx.MoveTowardsAngle(tile.Angle, target, step);
    }

    private void EndPath()
    {
        selectionStarted = false;
        foreach (var tile in _tiles) tile.SetSelection(false, Color.white);
        selection.Clear();
    }

    private static void Play(AudioClip? clip)
    {
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip);
    }

    // ---- set-up ----

    private void SetUp()
    {
        var given = parts ?? [];
        for (var i = 0; i < given.Length; i++)
            if (IsNone(given[i])) Log.Error($"Pyramid: 'parts' element {i} is none; the board goes on without it", this);
        _tiles = [.. given.Where(p => !IsNone(p)).Select(p => p!)];

        var columns = size.x;
        if (size.x <= 0 || size.y <= 0)
        {
            Log.Error($"Pyramid: 'size' {size} is not a grid; the tiles are laid out in one row", this);
            columns = Math.Max(1, given.Length);
        }
        else if (size.x * size.y != given.Length)
            Log.Warning($"Pyramid: 'size' {size} holds {size.x * size.y} cells but 'parts' has {given.Length} tiles", this);

        var angles = combination ?? [];
        if (angles.Length < given.Length)
            Log.Error($"Pyramid: 'combination' has {angles.Length} entries for {given.Length} tiles; the tiles without one start at 0", this);
        if (angles.Take(given.Length).Any(a => KestrelUtils.RollValueF(a, 0f, 360f) is not (0f or 180f)))
            Log.Warning("Pyramid: 'combination' holds angles other than 0 and 180; such a tile never shows a face square on", this);
        if (flipAnimSpeed <= 0f) Log.Error($"Pyramid: 'flipAnimSpeed' is {flipAnimSpeed}; the tiles turn at once", this);
        if (attemptsCount < 1) Log.Warning($"Pyramid: 'attemptsCount' is {attemptsCount}; the board turns back after every flip", this);

        var start = new List<float>();
        for (var i = 0; i < given.Length; i++)
        {
            if (IsNone(given[i])) continue;
            var tile = given[i]!;
            // Cells count row by row: x is the column, y the row (columns per row = size.x).
            tile.pos = new Vector2Int(i % columns, i / columns);
            tile.board = this;
            tile.FindSelection();
            start.Add(i < angles.Length ? angles[i] : 0f);
        }
        _start = [.. start];
    }

    // ---- solve contract ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    public bool IsSolved => Solved;

    public bool SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle() => Solve();
}
