using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A bookcase of two shelves whose books the player puts in order: tap a book, then another of the
/// same shelf, and the two lift out, grow, trade places and settle back. The order of the books in
/// the scene file is the solution; the shelves are shuffled each time the room is entered until
/// the puzzle is solved. Under each column a sign lights while both its books stand right.
/// </summary>
/// <remarks>
/// Taps are taken only after <see cref="StartGame"/>, which the scene binds to the opening of the
/// bookcase's close-up. Only the solved flag is stored.
/// </remarks>
public partial class Bookcase : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = "p_BOOKCASE_";

    /// <summary>The marker placed over the selected book.</summary>
    public SceneObject? highlightGO;

    /// <summary>Played when a swap changes a column's sign and the puzzle is not yet solved.</summary>
    public AudioClip? signSound;

    /// <summary>Played when a book is selected.</summary>
    public AudioClip? bookSelectSound;

    /// <summary>Column k's sign, lit while the top and the bottom book of column k stand right.</summary>
    public SpriteRenderer?[] signsHightlights = [];

    /// <summary>The top shelf, left to right, in solution order (at least 3 books).</summary>
    public OnColliderClick?[] topBooksTriggers = [];

    /// <summary>The bottom shelf, the same way.</summary>
    public OnColliderClick?[] bottomBooksTriggers = [];

    public EventList onSolved = new();

    /// <summary>Speed of books trading places, world units per second.</summary>
    public float moveAnimSpeed = 3f;

    /// <summary>Speed of growing and shrinking, scale units per second.</summary>
    public float scaleAnimSpeed = 2f;

    /// <summary>Local scale of a book while it is moved.</summary>
    public Vector3 swapBookScale = new(2f, 2f, 2f);

    public EventList onAnimStart = new();
    public EventList onAnimEnd = new();

    /// <summary>Development switch: shuffle and play even when solved.</summary>
    public bool ignoreSolved;

    [NonSerialized] public bool gameStarted;
    [NonSerialized] public bool initialized;
    [NonSerialized] public Book[] topBooks = [];
    [NonSerialized] public Book[] bottomBooks = [];
    [NonSerialized] public Sprite?[] topRowTrueOrder = [];
    [NonSerialized] public Sprite?[] bottomRowTrueOrder = [];
    [NonSerialized] public Highlight bookHighlight = new(null);

    private RoutineHandle? _swapRoutine;
    private bool _swapping;
    private System.Numerics.Matrix4x4 _placesFrame;

    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        set => Prefs.SetInt(PREFIX_FOR_SERIALIZATION + "solved", value ? 1 : 0);
    }

    public bool IsSwapping => _swapping;

    protected override void Awake()
    {
        Initialize();
        if (!Solved || ignoreSolved) ShuffleBooks();
        UpdateSignsHighlights(false);
    }

    protected override void OnDisable()
    {
        if (!_swapping) return;
        if (_swapRoutine is not null) StopRoutine(_swapRoutine);
        _swapRoutine = null;
        _swapping = false;
        // The data swap comes only at the end of the animation, so the interrupted one never happened.
        ResetBooksPositions();
    }

    public void Initialize()
    {
        if (initialized) return;
        bookHighlight = new Highlight(highlightGO);
        bookHighlight.Hide();
        topBooks = MakeRow(topBooksTriggers, true, nameof(topBooksTriggers));
        bottomBooks = MakeRow(bottomBooksTriggers, false, nameof(bottomBooksTriggers));
        _placesFrame = Transform.LocalToWorldMatrix;
        topRowTrueOrder = [.. topBooks.Select(b => b.Sign)];
        bottomRowTrueOrder = [.. bottomBooks.Select(b => b.Sign)];
        CheckConfiguration();
        initialized = true;
    }

    /// <summary>Lets the player play; the scene binds it to the opening of the close-up.</summary>
    public void StartGame()
    {
        gameStarted = true;
        Initialize();
        UpdateSignsHighlights(false);
    }

    public void ShuffleBooks()
    {
        ShuffleRow(topBooks, topRowTrueOrder, nameof(topBooksTriggers));
        ShuffleRow(bottomBooks, bottomRowTrueOrder, nameof(bottomBooksTriggers));
        ResetBooksPositions();
    }

    public void ResetBooksPositions()
    {
        FollowBookcase();
        foreach (var book in topBooks.Concat(bottomBooks)) book.ResetTransform();
    }

    /// <summary>
    /// Works the books' world places out again when the bookcase was moved or scaled since they were
    /// taken: a close-up fitted to another screen shape (or to the bar coming and going) carries
    /// the shelves with it, and the books must land on them.
    /// </summary>
    public void FollowBookcase()
    {
        var frame = Transform.LocalToWorldMatrix;
        if (frame == _placesFrame) return;
        _placesFrame = frame;
        foreach (var book in topBooks.Concat(bottomBooks)) book.position = Transform.TransformPoint(book.place);
    }

    protected override void LateUpdate()
    {
        if (!initialized || _swapping || Transform.LocalToWorldMatrix == _placesFrame) return;
        ResetBooksPositions();
    }

    public void OnBookClick(Book book)
    {
        if (_swapping || (Solved && !ignoreSolved) || !gameStarted) return;
        var selected = bookHighlight.book;
        if (ReferenceEquals(book, selected))
        {
            bookHighlight.Hide();
        }
        else if (selected is null || selected.isTop != book.isTop)
        {
            bookHighlight.HighlightBook(book);
            Play(bookSelectSound);
        }
        else
        {
            AnimAndSwap(selected, book);
            bookHighlight.Hide();
        }
    }

    public void AnimAndSwap(Book first, Book second)
    {
        if (_swapRoutine is not null) StopRoutine(_swapRoutine);
        ResetBooksPositions();
        _swapping = true;
        _swapRoutine = StartRoutine(SwapAnim(first, second));
    }

    public void Swap(Book first, Book second)
    {
        if (first.isTop != second.isTop) return;
        var row = first.isTop ? topBooks : bottomBooks;
        var i = Array.IndexOf(row, first);
        var j = Array.IndexOf(row, second);
        if (i < 0 || j < 0) return;
        (first.position, second.position) = (second.position, first.position);
        (first.place, second.place) = (second.place, first.place);
        (row[i], row[j]) = (row[j], row[i]);
    }

    public bool IsBookOnRightPosition(Book book)
    {
        var row = book.isTop ? topBooks : bottomBooks;
        var order = book.isTop ? topRowTrueOrder : bottomRowTrueOrder;
        var i = Array.IndexOf(row, book);
        return i >= 0 && i < order.Length && ReferenceEquals(book.Sign, order[i]);
    }

    public bool IsBooksOnRihgtPlaces() => topBooks.Concat(bottomBooks).All(IsBookOnRightPosition);

    public void UpdateSignsHighlights(bool playSound)
    {
        var changed = false;
        var columns = Math.Min(signsHightlights?.Length ?? 0, Math.Min(topBooks.Length, bottomBooks.Length));
        for (var k = 0; k < columns; k++)
        {
            var sign = signsHightlights![k];
            if (IsNone(sign)) continue;
            var lit = gameStarted && IsBookOnRightPosition(topBooks[k]) && IsBookOnRightPosition(bottomBooks[k]);
            if (sign!.Enabled != lit) changed = true;
            sign.Enabled = lit;
        }
        if (playSound && changed && initialized && !IsBooksOnRihgtPlaces()) Play(signSound);
    }

    /// <summary>Puts every book in its place at once and solves; bound to a hint.</summary>
    public void Solve()
    {
        // A hint taken while the close-up is closed still solves: the books' places are known from the scene.
        Initialize();
        if (Solved) return;
        if (_swapRoutine is not null && _swapping) StopRoutine(_swapRoutine);
        _swapRoutine = null;
        _swapping = false;
        ResetBooksPositions();
        PutInOrder(topBooks, topRowTrueOrder);
        PutInOrder(bottomBooks, bottomRowTrueOrder);
        UpdateSignsHighlights(false);
        bookHighlight.Hide();
        Solved = true;
        onSolved.Invoke();
    }

    // ---- animation ----

    private IEnumerator<Wait?> SwapAnim(Book first, Book second)
    {
        onAnimStart.Invoke();
        var a = first.transform!;
        var b = second.transform!;
        a.Position += new Vector3(0f, 0f, -1f);
        b.Position += new Vector3(0f, 0f, -2f);
        foreach (var wait in ScaleBoth(a, b, swapBookScale)) yield return wait;

        var aTarget = b.Position + new Vector3(0f, 0f, 1f);
        var bTarget = a.Position + new Vector3(0f, 0f, -1f);
        while (true)
        {
            var step = moveAnimSpeed > 0f ? Time.DeltaTime * moveAnimSpeed : float.PositiveInfinity;
            a.Position = Vector3.MoveTowards(a.Position, aTarget, step);
            b.Position = Vector3.MoveTowards(b.Position, bTarget, step);
            if (a.Position == aTarget && b.Position == bTarget) break;
            yield return null;
        }

        foreach (var wait in ScaleBoth(a, b, Vector3.one)) yield return wait;
        a.Position += new Vector3(0f, 0f, 1f);
        b.Position += new Vector3(0f, 0f, 2f);

        Swap(first, second);
        // Land exactly on the places, whatever rounding the steps left.
        first.ResetTransform();
        second.ResetTransform();
        UpdateSignsHighlights(true);
        _swapRoutine = null;
        _swapping = false;
        onAnimEnd.Invoke();
        if (!IsBooksOnRihgtPlaces()) yield break;
        Solved = true;
        onSolved.Invoke();
    }

    private IEnumerable<Wait?> ScaleBoth(Transform a, Transform b, Vector3 target)
    {
        while (true)
        {
            var step = scaleAnimSpeed > 0f ? Time.DeltaTime * scaleAnimSpeed : float.PositiveInfinity;
            a.LocalScale = Vector3.MoveTowards(a.LocalScale, target, step);
            b.LocalScale = Vector3.MoveTowards(b.LocalScale, target, step);
            if (a.LocalScale == target && b.LocalScale == target) yield break;
            yield return null;
        }
    }

    // ---- rows ----

    private Book[] MakeRow(OnColliderClick?[]? triggers, bool isTop, string field)
    {
        var row = new List<Book>();
        var given = triggers ?? [];
        for (var i = 0; i < given.Length; i++)
        {
            var trigger = given[i];
            if (IsNone(trigger))
            {
                Log.Error($"Bookcase: '{field}' element {i} is none; the shelf goes on without it", this);
                continue;
            }
            var t = trigger!.Transform;
            var sign = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponentInChildren<SpriteRenderer>(true) : null;
            if (IsNone(sign) || IsNone(sign!.sprite))
                Log.Error($"Bookcase: the book '{trigger.Name}' of '{field}' has no sign (a sprite in its first child); it matches any other book without one", this);
            var book = new Book { signSpriteRenderer = sign, transform = t, isTop = isTop, position = t.Position, place = Transform.InverseTransformPoint(t.Position) };
            trigger.OnClick.AddListener(() => OnBookClick(book));
            row.Add(book);
        }
        return [.. row];
    }

    private void ShuffleRow(Book[] row, Sprite?[] order, string field)
    {
        var n = row.Length;
        if (n < 3)
        {
            if (n > 0) Log.Error($"Bookcase: '{field}' has {n} books; a shelf needs at least 3 to be shuffled, so it stays in order", this);
            return;
        }
        for (var pass = 0; pass < 100; pass++)
        {
            for (var j = 0; j <= n / 2; j++) Swap(row[j], row[GameRandom.Range(n / 2 + 1, n)]);
            if (row.Count(IsBookOnRightPosition) < n / 3) return;
        }
    }

    private void PutInOrder(Book[] row, Sprite?[] order)
    {
        var copy = (Book[])row.Clone();
        var places = row.Select(b => b.position).ToArray();
        foreach (var book in copy)
        {
            var k = Array.IndexOf(order, book.Sign);
            if (k < 0) continue;
            var standing = row.FirstOrDefault(b => b.position == places[k]);
            if (standing is not null && !ReferenceEquals(standing, book)) Swap(standing, book);
            book.ResetTransform();
        }
    }

    private void CheckConfiguration()
    {
        foreach (var (order, field) in new[] { (topRowTrueOrder, nameof(topBooksTriggers)), (bottomRowTrueOrder, nameof(bottomBooksTriggers)) })
            if (order.Where(s => s is not null).Distinct().Count() != order.Count(s => s is not null))
                Log.Warning($"Bookcase: two books of '{field}' carry the same sign; either may stand in the other's place", this);
        var columns = Math.Min(topBooks.Length, bottomBooks.Length);
        if ((signsHightlights?.Length ?? 0) <= columns) return;
        Log.Error($"Bookcase: 'signsHightlights' has {signsHightlights!.Length} signs but the shelves have {columns} columns; the extra signs stay dark", this);
        foreach (var extra in signsHightlights.Skip(columns))
            if (!IsNone(extra)) extra!.Enabled = false;
    }

    private static void Play(AudioClip? clip)
    {
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip);
    }

    // ---- solve contract ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    public bool IsSolved => Solved;

    public bool SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle() => Solve();
}
