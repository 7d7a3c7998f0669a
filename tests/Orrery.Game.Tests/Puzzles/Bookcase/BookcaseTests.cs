/*
 * Plays the bookcase puzzle through taps in the loaded room and checks shuffling, selection,
 * swapping, solving, the hint and what is kept between runs. The constructor seeds the random
 * source and then loads the room, because entering it shuffles the shelves; tests that play call
 * StartGame themselves, as taps do nothing before it. Tap aims at a book's current position, and a
 * swap needs two taps on one shelf followed by enough time for its animation. The bookcase is
 * looked up anew on each access to Case, so the helpers keep working after a test reloads or
 * replaces the room.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Platform.Storage;
using Book = Orrery.Game.Puzzles.Mechanisms.Bookcase.Book;

namespace Orrery.Game.Tests.Puzzles.Bookcase;

/// <summary>The bookcase room: six books on the top shelf, five below, put in order by taps.</summary>
public sealed class BookcaseTests : IDisposable
{
    /// <summary>
    /// Not readonly: the test of a solved bookcase puts a fixture with a database store here, and
    /// Dispose then releases that one.
    /// </summary>
    private LibraryFixture _room = new("Bookcase");

    public BookcaseTests()
    {
        // Must come before the load, which draws from this source to shuffle; a fixed seed gives
        // the tests the same starting order on each run.
        GameRandom.InitState(7);
        Start(_room);
    }

    public void Dispose() => _room.Dispose();

    private static void Start(LibraryFixture room)
    {
        room.Load("Bookcase");
        room.Seconds(1.1f);   // taps count from the second second of a run
    }

    /// <summary>
    /// Books and rows taken from here belong to the scene loaded at that moment, so fetch them
    /// again after a load.
    /// </summary>
    private Orrery.Game.Puzzles.Mechanisms.Bookcase Case => _room.Get<Orrery.Game.Puzzles.Mechanisms.Bookcase>("Closeup/Bookcase");

    /// <summary>
    /// Uses the book's place on the shelf, not its transform, which leaves that place while a swap
    /// is running.
    /// </summary>
    private static Vector2 At(Book book) => LibraryFixture.Px(book.position.x, book.position.y);

    private void Tap(Book book) => _room.Tap(At(book));

    /// <summary>
    /// One sign for each column, a column being the top and bottom book at the same index. The
    /// bottom shelf has five books, so the sixth top place has no sign.
    /// </summary>
    private bool[] Lit() => [.. Enumerable.Range(0, 5).Select(k => _room.Get<SpriteRenderer>($"Closeup/Signs/S{k}").Enabled)];

    private static int RightCount(Orrery.Game.Puzzles.Mechanisms.Bookcase c, Book[] row) => row.Count(c.IsBookOnRightPosition);

    /// <summary>Puts one shelf in order with taps: for each wrong place, the book that belongs there and the one standing there.</summary>
    private void SortByTaps(bool top)
    {
        // Expects a started game with no book selected, or the first tap would act on the old
        // selection. Each pass settles place k and leaves the earlier ones alone, since their
        // books are already right. With the order A B C and the row C A B, the first pass gives A
        // C B and the second A B C; the third finds nothing to do.
        var order = top ? Case.topRowTrueOrder : Case.bottomRowTrueOrder;
        for (var k = 0; k < order.Length; k++)
        {
            // Read again on each pass, because the swap before it has changed which book stands
            // where.
            var row = top ? Case.topBooks : Case.bottomBooks;
            if (Case.IsBookOnRightPosition(row[k])) continue;
            var wanted = row.First(b => ReferenceEquals(b.Sign, order[k]));
            Tap(row[k]);
            Tap(wanted);
            // Longer than a whole swap; taps made while one is running are ignored, and the next
            // pass would read a row that has not changed yet.
            _room.Seconds(5f);
        }
    }

    [Fact]
    public void Entering_shuffles_both_shelves_and_puts_every_book_on_its_new_place()
    {
        Assert.Empty(_room.ContentReports());
        Assert.Empty(_room.Errors());
        Assert.Empty(_room.Warnings());
        Assert.Equal(6, Case.topBooks.Length);
        Assert.All(Case.topBooks.Concat(Case.bottomBooks), b =>
        {
            Assert.Equal(b.position, b.transform!.Position);
            Assert.Equal(Vector3.one, b.transform.LocalScale);
        });
        var places = Case.topBooks.Select(b => b.position.x).ToArray();
        Assert.Equal(places.Order(), places);                                 // entry i stands in place i
        Assert.Equal([false, false, false, false, false], Lit());            // the scene's lit signs are dark before play
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    [InlineData(2024)]
    public void A_shuffled_shelf_of_six_has_at_most_one_book_right_and_one_of_five_none(int seed)
    {
        // Seeds again and reloads, so the order checked comes from this seed and not from the
        // constructor's.
        GameRandom.InitState(seed);
        _room.Load("Bookcase");
        Assert.True(RightCount(Case, Case.topBooks) <= 1);
        Assert.Equal(0, RightCount(Case, Case.bottomBooks));
    }

    [Fact]
    public void Before_the_game_starts_taps_are_ignored()
    {
        // Enough time has passed for taps to count, so only the missing StartGame can be what
        // stops this one.
        Tap(Case.topBooks[0]);
        Assert.False(_room.Find("Closeup/Marker").ActiveSelf);
        Assert.Empty(_room.Played);
    }

    [Fact]
    public void Tapping_a_book_twice_deselects_it_and_a_book_of_the_other_shelf_takes_the_selection()
    {
        Case.StartGame();
        var marker = _room.Find("Closeup/Marker");
        var first = Case.topBooks[2];
        Tap(first);
        Assert.True(marker.ActiveSelf);
        // The marker takes x and y from the book but keeps a depth of its own.
        Assert.Equal(new Vector3(first.position.x, first.position.y, -3), marker.Transform.Position);
        Assert.Equal(["select"], _room.Played);
        Tap(first);
        Assert.False(marker.ActiveSelf);

        Tap(first);
        var other = Case.bottomBooks[4];
        Tap(other);
        Assert.Same(other, Case.bookHighlight.book);
        Assert.Equal(new Vector3(other.position.x, other.position.y, -3), marker.Transform.Position);
        // Books of different shelves never trade places: the second tap moves the selection and
        // starts no swap.
        Assert.False(Case.IsSwapping);
    }

    [Fact]
    public void Two_books_of_a_shelf_lift_grow_trade_places_and_settle_and_only_then_change_places_in_the_row()
    {
        Case.StartGame();
        var events = new List<string>();
        Case.onAnimStart.AddListener(() => events.Add("start"));
        Case.onAnimEnd.AddListener(() => events.Add("end"));
        var first = Case.topBooks[0];
        var second = Case.topBooks[3];
        // Kept from before the swap, because the books' own positions are exchanged by the end of
        // it.
        var (p0, p3) = (first.position, second.position);

        Tap(first);
        Tap(second);                                                          // the swap starts with this release
        Assert.Equal(["start"], events);
        Assert.False(_room.Find("Closeup/Marker").ActiveSelf);
        // The two are lifted by different amounts, 1 and 2, so they are also at different depths
        // from each other.
        Assert.Equal(p0.z - 1, first.transform!.Position.z, 4);              // lifted so they pass each other
        Assert.Equal(p3.z - 2, second.transform!.Position.z, 4);
        // The scale moves along the line from (1,1,1) to (2,2,2), which is √3 long, at 2 units a
        // second. Each axis therefore gains 2/√3, about 1.15, a second, and the whole way takes
        // √3/2, about 0.87 s.
        Assert.Equal(1 + LibraryFixture.Step * 2f / MathF.Sqrt(3f), first.transform.LocalScale.x, 4);   // the first step at once

        // With steps of a sixtieth of a second the growth needs 52. One was made on release, so
        // this reaches 51 and a scale of about 1.98; the next two frames pass the end, where the
        // scale stops at exactly 2.
        _room.Frames(50);
        Assert.True(first.transform.LocalScale.x < 2f);                     // 1 to 2 takes about 0.87 s
        _room.Frames(2);
        Assert.Equal(new Vector3(2, 2, 2), first.transform.LocalScale);

        Tap(Case.topBooks[1]);                                               // taps are ignored during the swap
        Assert.Same(first, Case.topBooks[0]);                                // the row changes only at the end
        _room.Seconds(5f);

        Assert.Equal(["start", "end"], events);
        Assert.Same(second, Case.topBooks[0]);
        Assert.Same(first, Case.topBooks[3]);
        Assert.Equal((p3, p0), (first.position, second.position));
        Assert.Equal(p3, first.transform.Position);
        Assert.Equal(p0, second.transform.Position);
        Assert.Equal(Vector3.one, second.transform.LocalScale);
        // The swap uses up the selection, so the next tap starts a new one.
        Assert.False(_room.Find("Closeup/Marker").ActiveSelf);
    }

    [Fact]
    public void A_bookcase_fitted_to_another_screen_keeps_its_books_on_the_moved_shelves_and_swaps_them_there()
    {
        Case.StartGame();
        var first = Case.topBooks[1];
        var second = Case.topBooks[4];
        var (p1, p4) = (first.position, second.position);

        // What fitting the close-up to a taller screen does: the whole close-up smaller and elsewhere.
        var closeup = _room.Find("Closeup").Transform;
        closeup.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        closeup.Position = new Vector3(0.5f, -0.4f, 0f);
        // The books follow their moved shelf on the next frame, not at the moment the transform is
        // set.
        _room.Frames(1);
        // Maps a place measured before the fitting to the one after it, leaving the depth alone:
        // (2, 1) becomes (0.5 + 1.5, -0.4 + 0.75) = (2, 0.35).
        var moved = (Vector3 p) => new Vector3(0.5f + 0.75f * p.x, -0.4f + 0.75f * p.y, p.z);
        Assert.Equal(moved(p1), first.transform!.Position);                 // the idle books went with their shelf
        Assert.Equal(moved(p4), second.transform!.Position);

        Tap(first);
        Tap(second);
        _room.Seconds(5f);
        Assert.Equal(moved(p4), first.transform.Position);
        Assert.Equal(moved(p1), second.transform.Position);
        // The position of a book is a world position too and has moved with the close-up, which is
        // also why the taps above still hit.
        Assert.All(Case.topBooks.Concat(Case.bottomBooks), b => Assert.Equal(b.position, b.transform!.Position));
    }

    [Fact]
    public void The_sign_sounds_when_a_column_changes_and_the_last_swap_raises_solved_instead()
    {
        Case.StartGame();
        var solved = 0;
        Case.onSolved.AddListener(() => solved++);
        SortByTaps(top: true);
        // A column lights only when both its books are right, and the shuffle leaves no bottom
        // book in its place, so a finished top shelf alone lights nothing.
        Assert.Equal([false, false, false, false, false], Lit());            // no bottom book is right yet
        Assert.DoesNotContain("sign", _room.Played);

        _room.Played.Clear();
        var bottom = Case.bottomBooks;
        var order = Case.bottomRowTrueOrder;
        // With the top shelf in order, one right book below completes the first column.
        var wanted = bottom.First(b => ReferenceEquals(b.Sign, order[0]));
        Tap(bottom[0]);
        Tap(wanted);
        _room.Seconds(5f);
        Assert.True(Lit()[0]);
        Assert.Contains("sign", _room.Played);

        SortByTaps(top: false);
        Assert.Equal([true, true, true, true, true], Lit());
        Assert.Equal(1, solved);
        Assert.True(Case.Solved);
        // Solving writes the flag under the puzzle's key prefix followed by "solved"; a later run
        // reads it to restore the order.
        Assert.Equal(1, _room.Store.GetInt("p_BOOKCASE_solved"));
        Assert.True(_room.Find("Door").ActiveSelf);
        Assert.True(((ISolvablePuzzle)Case).IsSolved);

        _room.Played.Clear();
        Tap(Case.topBooks[0]);                                               // solved: taps are ignored
        Assert.Empty(_room.Played);
    }

    [Fact]
    public void A_swap_that_changes_no_column_plays_no_sign()
    {
        Case.StartGame();
        _room.Played.Clear();
        Tap(Case.topBooks[5]);                                               // the sixth place has no column and no bottom book right
        Tap(Case.topBooks[4]);
        _room.Seconds(5f);
        // One sound for two taps: the tap that completes a pair starts the swap and does not play
        // the selection sound.
        Assert.Equal(["select"], _room.Played);
    }

    [Fact]
    public void Closing_the_bookcase_during_a_swap_puts_both_books_back_and_no_swap_happens()
    {
        Case.StartGame();
        var first = Case.topBooks[1];
        var second = Case.topBooks[4];
        Tap(first);
        Tap(second);
        // Past the 0.87 s of growth but before the end of the swap, so the books are enlarged and
        // off their places when the close-up goes dark.
        _room.Seconds(1.5f);
        _room.Find("Closeup").SetActive(false);
        Assert.False(Case.IsSwapping);
        // The row is changed only when a swap ends, so a broken-off one has nothing to undo there;
        // just the transforms have to go back.
        Assert.Same(first, Case.topBooks[1]);
        Assert.Equal(first.position, first.transform!.Position);
        Assert.Equal(Vector3.one, second.transform!.LocalScale);

        _room.Find("Closeup").SetActive(true);
        Tap(first);
        // The marker coming on also shows that no selection was left over, since tapping a
        // selected book would have switched it off.
        Assert.True(_room.Find("Closeup/Marker").ActiveSelf);               // playable again
    }

    [Fact]
    public void The_hint_puts_every_book_in_its_place_at_once_even_during_a_swap()
    {
        Case.StartGame();
        var solved = 0;
        Case.onSolved.AddListener(() => solved++);
        Tap(Case.topBooks[0]);
        Tap(Case.topBooks[2]);
        // Half a second in, while both books are still growing, so the solution has to break off a
        // running swap.
        _room.Frames(30);
        ISolvablePuzzle puzzle = Case;
        Assert.True(puzzle.SolvableByHint);
        Assert.Equal("p_BOOKCASE_", puzzle.PuzzleKey);

        puzzle.SolvePuzzle();

        Assert.False(Case.IsSwapping);
        Assert.True(Case.IsBooksOnRihgtPlaces());
        Assert.All(Case.topBooks.Concat(Case.bottomBooks), b =>
        {
            Assert.Equal(b.position, b.transform!.Position);
            Assert.Equal(Vector3.one, b.transform.LocalScale);
        });
        Assert.Equal([true, true, true, true, true], Lit());
        Assert.Equal(1, solved);
        Assert.True(_room.Find("Door").ActiveSelf);
        // Gives the broken-off swap time to finish if it were still alive; it would then exchange
        // two books of the solved shelf or raise the event again.
        _room.Seconds(3f);
        Assert.Equal(1, solved);
        Assert.True(Case.IsBooksOnRihgtPlaces());
    }

    [Fact]
    public void A_hint_taken_while_the_close_up_is_closed_still_solves_and_the_bookcase_opens_in_order()
    {
        _room.Load("Shut");
        var bookcase = _room.Find("Closeup/Bookcase").GetComponent<Orrery.Game.Puzzles.Mechanisms.Bookcase>()!;
        // Called on an inactive object and without StartGame: the solved state and the door must
        // not wait for the close-up to open.
        bookcase.Solve();
        Assert.True(bookcase.Solved);
        Assert.True(_room.Find("Door").ActiveSelf);

        _room.Find("Closeup").SetActive(true);
        Assert.True(bookcase.IsBooksOnRihgtPlaces());
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void A_solved_bookcase_comes_back_in_order_and_lights_its_signs_only_when_the_game_starts()
    {
        using var folder = new LibraryFixture.TempFolder();
        // A store on disk carries the solved flag over the restart. The locals are disposed in
        // reverse order, so the database closes before its folder is released.
        using var store = SqlitePreferenceStore.Open(System.IO.Path.Combine(folder.Path, "prefs.db"));
        _room.Dispose();
        _room = new LibraryFixture("Bookcase", store);
        Start(_room);
        Case.Solve();
        _room.Restart("Bookcase");

        Assert.True(Case.IsBooksOnRihgtPlaces());
        // The object names carry the solved order of the top shelf, so this checks the actual
        // books and not only the puzzle's own verdict.
        Assert.Equal(["Top0", "Top1", "Top2", "Top3", "Top4", "Top5"], Case.topBooks.Select(b => b.transform!.Name));
        Assert.Equal([false, false, false, false, false], Lit());
        Case.StartGame();
        Assert.Equal([true, true, true, true, true], Lit());
        // The restart began a new run, in which early taps do not count. Without this wait the tap
        // below would be ignored for that reason and prove nothing about the solved state.
        _room.Seconds(1.1f);
        Tap(Case.topBooks[0]);
        Assert.False(_room.Find("Closeup/Marker").ActiveSelf);
    }

    [Fact]
    public void An_unsolved_bookcase_is_shuffled_anew_on_every_visit()
    {
        var first = Case.topBooks.Select(b => b.transform!.Name).ToArray();
        var seen = new HashSet<string> { string.Join(",", first) };
        for (var i = 0; i < 4; i++)
        {
            // The random source is not seeded again between visits, so each load draws further
            // numbers from the same sequence; seeding here would repeat one order.
            _room.Load("Bookcase");
            seen.Add(string.Join(",", Case.topBooks.Select(b => b.transform!.Name)));
        }
        // Asks for just one differing order in five visits, because two shuffles may happen to
        // agree.
        Assert.True(seen.Count > 1);
        Assert.False(_room.Store.HasKey("p_BOOKCASE_solved"));
    }
}
