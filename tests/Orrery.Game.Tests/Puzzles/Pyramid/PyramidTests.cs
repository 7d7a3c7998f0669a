/*
 * Plays the pyramid puzzle by pointer: a path drawn over neighbouring tiles turns them by 180
 * degrees on release, and the board is solved when all six stand at 180. Each test gets a freshly
 * loaded room from the constructor, draws through Cell, Draw and the room's Tap, and then reads
 * angles, path, events, sounds, stored flag and door. The layout starts at 0, 180, 0, 0, 0, 180,
 * and a second unsuccessful flip brings it back. A flip takes time, so tests run frames or seconds
 * before they check where tiles landed.
 */
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Puzzles.Pyramid;

/// <summary>The pyramid room: paths drawn with a finger over a board of three columns and two rows.</summary>
public sealed class PyramidTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of a second visit swaps in a room with a store on disk.
    /// Dispose releases whichever room is current.
    /// </summary>
    private LibraryFixture _room = new("Pyramid");

    public PyramidTests() => _room.Load("Pyramid");

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a Load or Restart the tests see the board of the
    /// current scene and not the old one.
    /// </summary>
    private Orrery.Game.Puzzles.Mechanisms.Pyramid Board => _room.Get<Orrery.Game.Puzzles.Mechanisms.Pyramid>("Board");

    private Pyramid_Part Tile(int i) => _room.Get<Pyramid_Part>("Board/Tile" + i);

    /// <summary>The screen point of a cell's centre (columns 2 apart from x = -2, rows 2 apart from y = 1).</summary>
    private static Vector2 Cell(int column, int row) => LibraryFixture.Px(-2 + 2 * column, 1 - 2 * row);

    /// <summary>
    /// Angles in tile order, row by row: indices 0 to 2 are the upper row, 3 to 5 the lower.
    /// </summary>
    private float[] Angles() => [.. Enumerable.Range(0, 6).Select(i => Tile(i).Angle)];

    /// <summary>Presses on the first cell, slides over the others, and (unless told not to) lifts on the last.</summary>
    private void Draw(bool lift, params (int column, int row)[] cells)
    {
        // Needs at least one cell. Without the lift the finger stays down, so the caller can
        // inspect the path, move on or release it later.
        _room.Down(Cell(cells[0].column, cells[0].row));
        foreach (var (c, r) in cells.Skip(1)) _room.Move(Cell(c, r));
        if (lift) _room.Up(Cell(cells[^1].column, cells[^1].row));
    }

    /// <summary>
    /// Tile indices in the order they were drawn, the head of the path last. With three columns,
    /// cell (2, 1) is index 1 * 3 + 2 = 5.
    /// </summary>
    private int[] Path() => [.. Board.selection.Select(t => Array.IndexOf(Board.Tiles.ToArray(), t))];

    [Fact]
    public void The_board_lays_its_tiles_out_at_their_start_angles_without_highlights()
    {
        Assert.Empty(_room.ContentReports());
        Assert.Empty(_room.Errors());
        Assert.Empty(_room.Warnings());
        Assert.Equal([0f, 180f, 0f, 0f, 0f, 180f], Angles());
        Assert.All(Board.Tiles, t => Assert.Equal(2, t.selection.Length));   // a nested "Selection" counts too
        Assert.All(Board.Tiles, t => Assert.False(t.IsSelected));
        Assert.Same(Board, Orrery.Game.Puzzles.Mechanisms.Pyramid.Instance);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 0, 1)]   // rows hold size.x tiles: the fourth tile starts the second row
    [InlineData(5, 2, 1)]
    public void Tiles_get_their_cells_row_by_row(int index, int x, int y) =>
        Assert.Equal(new Vector2Int(x, y), Tile(index).pos);

    [Fact]
    public void On_a_board_of_the_default_size_the_eighth_tile_stands_in_the_third_column_of_the_second_row()
    {
        // With five columns, tile 7 lands at column 7 % 5 = 2 and row 7 / 5 = 1, and tile 24 fills
        // the last cell (4, 4).
        _room.Load("Big");
        Assert.Equal(new Vector2Int(5, 5), Board.size);
        Assert.Equal(new Vector2Int(2, 1), Tile(7).pos);
        Assert.Equal(new Vector2Int(4, 4), Tile(24).pos);
    }

    [Fact]
    public void A_press_and_release_on_one_tile_turns_that_tile_by_half_a_turn_in_half_a_second()
    {
        var starts = 0;
        var ends = 0;
        Board.onAnimStart.AddListener(() => starts++);
        Board.onAnimEnd.AddListener(() => ends++);
        // Cleared so that only sounds caused by the tap are compared.
        _room.Played.Clear();

        _room.Tap(Cell(0, 0));                                             // the flip starts with the release: 6 degrees turned
        Assert.Equal((1, 0), (starts, ends));
        Assert.Equal(["flip"], _room.Played);
        Assert.Equal(6f, Tile(0).Angle, 3);
        Assert.True(Board.IsFlipping);
        // Half a turn in 30 frames is 6 degrees a frame. The release frame made the first step, so
        // 14 more give 15 * 6 = 90, and the next 15 reach 180.
        _room.Frames(14);
        Assert.Equal(90f, Tile(0).Angle, 3);                                // a quarter of a second: edge on
        _room.Frames(15);
        Assert.Equal(180f, Tile(0).Angle);                                  // landed exactly
        // The end event comes one frame after the tile has landed, so the counter is checked only
        // after this extra frame.
        _room.Frames();
        Assert.Equal((1, 1), (starts, ends));
        Assert.Equal([180f, 180f, 0f, 0f, 0f, 180f], Angles());
        Assert.Equal(1, Board.attempt);
        Assert.Empty(_room.Errors());                                       // a tile edge on is no trouble for its collider
    }

    [Fact]
    public void A_path_bends_but_never_steps_diagonally_or_jumps_and_sliding_back_shortens_it()
    {
        Draw(false, (0, 0), (1, 0), (0, 1), (2, 0), (2, 1));               // right, a diagonal (passed over), right, down
        Assert.Equal([0, 1, 2, 5], Path());
        Assert.Equal(Board.selectionColor, Tile(5).SelectionColor);         // the head in the selection colour,
        Assert.Equal(Color.white, Tile(2).SelectionColor);                  // the rest in white
        Assert.False(Tile(3).IsSelected);

        // Lifting spends the first try on these four tiles. The wait lets the flip finish before
        // the next path is pressed.
        _room.Up(Cell(2, 1));
        _room.Seconds(1f);
        Draw(false, (0, 1), (2, 1));                                       // two cells away: nothing
        Assert.Equal([3], Path());
        _room.Move(Cell(1, 1));
        _room.Move(Cell(1, 0));
        _room.Move(Cell(0, 0));
        Assert.Equal([3, 4, 1, 0], Path());
        // Tile 3 is next to the head, tile 0, so it is refused for being in the path already and
        // not for its distance. Only the tile directly before the head shortens the path.
        _room.Move(Cell(0, 1));                                            // an earlier tile of the path: ignored
        Assert.Equal([3, 4, 1, 0], Path());
        _room.Move(Cell(1, 1));                                            // not a neighbour of the head (diagonal)
        _room.Move(Cell(1, 0));                                            // the tile before the head: one shorter
        Assert.Equal([3, 4, 1], Path());
        Assert.False(Tile(0).IsSelected);
        Assert.Equal(Board.selectionColor, Tile(1).SelectionColor);
    }

    [Fact]
    public void After_the_second_unsuccessful_flip_the_board_turns_back_and_the_next_flip_starts_a_new_try()
    {
        var resets = 0;
        Board.onBoardReset.AddListener(() => resets++);
        _room.Tap(Cell(1, 0));                                             // tile 1: 180 -> 0
        _room.Seconds(1f);
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 180f], Angles());                 // the first miss stays
        _room.Played.Clear();

        _room.Tap(Cell(0, 1));                                             // tile 3: 0 -> 180, still not solved
        // Thirty frames cover the 29 steps left after the release frame and the frame that ends
        // the flip, so the turning back has just begun: its sound and event are there, its angles
        // are not yet checked.
        _room.Seconds(0.5f);
        Assert.Equal(["flip", "flip"], _room.Played);                       // the flip, then the turning back
        Assert.Equal(1, resets);
        _room.Seconds(1f);
        Assert.Equal([0f, 180f, 0f, 0f, 0f, 180f], Angles());
        // Turning back also clears the count of tries, which is why the next tap counts as attempt
        // 1 and its result stays.
        Assert.Equal(0, Board.attempt);

        _room.Tap(Cell(1, 1));
        _room.Seconds(1f);
        Assert.Equal(1, Board.attempt);
        Assert.Equal(180f, Tile(4).Angle);
    }

    [Fact]
    public void The_flip_that_completes_the_board_on_the_last_attempt_solves_it_stores_it_and_opens_the_door()
    {
        // Turns tiles 0, 3 and 4, which leaves only tile 2 at 0. The door must still be shut after
        // this first try.
        Draw(true, (0, 0), (0, 1), (1, 1));                                 // down, right
        _room.Seconds(1f);
        Assert.False(_room.Find("Door").ActiveSelf);
        // This is the second try, the one that would turn the board back if it missed. Completing
        // the board has to win over that reset.
        _room.Tap(Cell(2, 0));
        _room.Seconds(1f);

        Assert.Equal([180f, 180f, 180f, 180f, 180f, 180f], Angles());
        Assert.True(Board.Solved);
        Assert.Equal(1, _room.Store.GetInt("p_PYRAMID_solved"));
        Assert.True(_room.Find("Door").ActiveSelf);
        Assert.True(Board.CalcLogicResult());

        _room.Tap(Cell(0, 0));                                             // solved: presses are ignored
        _room.Seconds(1f);
        Assert.Equal(180f, Tile(0).Angle);
        Assert.Empty(Board.selection);
    }

    [Fact]
    public void Events_of_a_second_finger_are_ignored_while_one_draws()
    {
        // Pointer 1 presses, moves and lifts elsewhere while pointer 0 holds tile 0. Its release
        // must not start the flip, and its cells must not join the path.
        _room.Down(Cell(0, 0), pointer: 0);
        _room.Down(Cell(2, 1), pointer: 1);
        _room.Move(Cell(1, 1), pointer: 1);
        _room.Up(Cell(1, 1), pointer: 1);
        Assert.Equal([0], Path());
        Assert.False(Board.IsFlipping);
        _room.Move(Cell(1, 0), pointer: 0);
        _room.Up(Cell(1, 0), pointer: 0);
        Assert.True(Board.IsFlipping);
    }

    [Fact]
    public void Closing_the_board_while_a_finger_draws_leaves_it_ready_for_a_new_path_when_it_opens_again()
    {
        Draw(false, (0, 0), (1, 0));
        // The finger lifts while the board is inactive. If the path or the drawing pointer
        // survived the closing, the new tap below would not start a flip.
        _room.Find("Board").SetActive(false);
        _room.Up(Cell(1, 0));
        _room.Find("Board").SetActive(true);
        Assert.Empty(Board.selection);
        Assert.All(Board.Tiles, t => Assert.False(t.IsSelected));
        Assert.Equal([0f, 180f, 0f, 0f, 0f, 180f], Angles());

        _room.Tap(Cell(2, 0));
        Assert.True(Board.IsFlipping);
    }

    [Fact]
    public void The_hint_solve_lays_the_start_out_and_turns_the_tiles_still_showing_their_other_face()
    {
        var ends = 0;
        Board.onAnimEnd.AddListener(() => ends++);
        _room.Tap(Cell(1, 0));                                             // a flip under way
        _room.Frames(5);
        // Used through the interface here to check the key and the hint support it exposes.
        ISolvablePuzzle puzzle = Board;
        Assert.True(puzzle.SolvableByHint);
        Assert.Equal("p_PYRAMID_", puzzle.PuzzleKey);

        puzzle.SolvePuzzle();
        // The solve drops the running flip without its end event, which is why only one end is
        // counted below. Tile 1, on its way from 180 to 0, jumps back to 180, while tile 0 has
        // made its first 6 degree step.
        Assert.False(Board.IsFlipping);
        Assert.Equal(180f, Tile(1).Angle);                                  // back to the start layout, then turning
        Assert.Equal(6f, Tile(0).Angle, 3);
        _room.Tap(Cell(2, 1));                                             // input is ignored meanwhile
        _room.Seconds(1f);

        Assert.True(puzzle.IsSolved);
        Assert.Equal(1, ends);
        // The 1 comes from the tap before the hint.
        Assert.Equal(1, Board.attempt);                                     // the solve is not a try
        Assert.True(_room.Find("Door").ActiveSelf);
    }

    [Fact]
    public void A_solved_board_shows_every_tile_turned_at_once_when_the_room_is_entered_again()
    {
        using var folder = new LibraryFixture.TempFolder();
        using var store = SqlitePreferenceStore.Open(System.IO.Path.Combine(folder.Path, "prefs.db"));
        // The room from the constructor is released before its replacement, which keeps its
        // preferences in a database file, takes over the field.
        _room.Dispose();
        _room = new LibraryFixture("Pyramid", store);
        _room.Load("Pyramid");
        _room.Tap(Cell(0, 0));                                             // a try is not kept: quitting forgets it
        _room.Seconds(1f);
        _room.Restart("Pyramid");
        Assert.Equal([0f, 180f, 0f, 0f, 0f, 180f], Angles());
        Assert.Equal(0, Board.attempt);

        // The same restart as above, now after a solve: the solved flag is kept where the single
        // try was not, so the tiles stand at 180 without any frames being run for a flip.
        Board.Solve();
        _room.Seconds(1f);
        _room.Restart("Pyramid");
        Assert.Equal([180f, 180f, 180f, 180f, 180f, 180f], Angles());
        Assert.True(_room.Find("Door").ActiveSelf);
        _room.Played.Clear();
        _room.Tap(Cell(1, 1));
        Assert.False(Board.IsFlipping);
        Assert.Empty(_room.Played);
    }

    [Fact]
    public void Unsolve_clears_the_flag_and_lays_the_start_out_again()
    {
        Board.Solve();
        _room.Seconds(1f);
        // The angles are checked with no frames in between, so the start layout is set directly
        // and not turned to.
        Board.Unsolve();
        Assert.False(Board.Solved);
        Assert.Equal(0, _room.Store.GetInt("p_PYRAMID_solved"));
        Assert.Equal([0f, 180f, 0f, 0f, 0f, 180f], Angles());
        Assert.False(Board.CalcLogicResult());
        Assert.False(_room.Find("Door").ActiveSelf);                        // the room is told
    }

    [Fact]
    public void A_hint_taken_while_the_board_is_closed_solves_it_at_once()
    {
        // Taken before the object is switched off, so that Solve runs on the inactive board. No
        // frames follow the call: flag and door must be right without an animation.
        var board = Board;
        _room.Find("Board").SetActive(false);
        board.Solve();
        Assert.True(board.Solved);
        Assert.True(_room.Find("Door").ActiveSelf);
        Assert.Empty(_room.Errors());
        _room.Find("Board").SetActive(true);
        Assert.Equal([180f, 180f, 180f, 180f, 180f, 180f], Angles());
    }
}
