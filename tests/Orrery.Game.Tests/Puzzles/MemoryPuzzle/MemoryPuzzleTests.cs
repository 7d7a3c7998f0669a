/*
 * Plays the memory board by taps in the observatory room and checks its dealing, marking, pairing,
 * attempts, hint and hand-over to the circles puzzle. Most tests call OpenBoard, which creates the
 * room, taps the desk and waits until the opening flips are over, since taps on a moving board are
 * ignored. They then choose tiles by planet and side, so no test depends on where the deal put
 * them. The state of a tile and the sprite it shows are checked separately. Timing is measured in
 * game time, which moves only as the room steps frames.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Puzzles.Mechanisms;
using State = Orrery.Game.Puzzles.Locks.MemoryPuzzle.MemoryItem.State;

namespace Orrery.Game.Tests.Puzzles.MemoryPuzzleTests;

public sealed class MemoryPuzzleTests : IDisposable
{
    /// <summary>
    /// The order matters: it is that of the designed board, with which the sprites are compared
    /// before any deal.
    /// </summary>
    private static readonly string[] Planets = ["mercury", "venus", "earth", "mars"];

    /// <summary>
    /// Null until a test opens a room, which is why Dispose checks for it.
    /// </summary>
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    /// <summary>
    /// Looked up anew on each use, so after a revisit it gives the board of the newly loaded scene.
    /// </summary>
    private MemoryPuzzle Board => _room.Get<MemoryPuzzle>("View/Board");

    /// <summary>Opens the room, taps the star desk and waits until the board has been shown and turned down.</summary>
    private ObservatoryRoom OpenBoard(string scene = "Memory", bool wait = true)
    {
        _room = new ObservatoryRoom(scene);
        _room.Tap("Desk");
        if (wait) WaitIdle();
        return _room;
    }

    /// <summary>
    /// Fails the test if the board is still moving when RunUntil gives up, so that later taps are
    /// not silently ignored.
    /// </summary>
    private void WaitIdle() => Assert.True(_room.RunUntil(() => !Board.IsAnimating), "the board never came to rest");

    private void TapPlanet(string planet, bool left) => _room.Tap(Board.FindTile(planet, left)!.Tile);

    /// <summary>Taps a planet on the left and another on the right and lets the board settle.</summary>
    private void TryPair(string leftPlanet, string rightPlanet)
    {
        TapPlanet(leftPlanet, true);
        TapPlanet(rightPlanet, false);
        WaitIdle();
    }

    /// <summary>
    /// Three attempts share half a turn, so each wrong pair adds 180 / 3 = 60 degrees.
    /// </summary>
    private float Needle => _room.Find("View/Gauge/Needle").Transform.LocalEulerZ;

    /// <summary>
    /// Reads the planets dealt to a side from top to bottom of the array, whether the tiles are
    /// face up or down.
    /// </summary>
    private string[] Side(bool left) => [.. (left ? Board.leftItems : Board.rightItems).Select(i => i.PlanetName)];

    /// <summary>
    /// Gives the name of the sprite on view, which is a back for a tile turned down, or an empty
    /// text when there is no sprite.
    /// </summary>
    private string Shows(MemoryPuzzle.MemoryItem item) => item.spriteRenderer.sprite?.Name ?? "";

    [Fact]
    public void Opening_turns_the_designed_board_down_deals_it_again_shows_it_for_three_seconds_and_hides_it()
    {
        _room = new ObservatoryRoom("Memory");
        var flips = new List<float>();
        _room.Tap("Desk");
        // Added after the tap, when the first turn down has already begun. The list therefore gets
        // two entries, for the turn up and the last turn down, while the sound is counted three
        // times.
        Board.onAnimStart.AddListener(() => flips.Add(_room.World.GameTime));
        var start = _room.World.GameTime;
        Assert.True(_room.Find("View/CirclesBlocker").ActiveSelf);
        Assert.Equal(Planets, Board.allItems.Take(4).Select(Shows));

        // The first flip: half a second out, the backs, half a second in.
        Assert.True(_room.RunUntil(() => Board.allItems.All(i => i.state == State.off)));
        Assert.InRange(_room.World.GameTime - start, 1f, 1.06f);
        Assert.All(Board.allItems, i => Assert.Equal("back", Shows(i)));

        Assert.True(_room.RunUntil(() => Board.allItems.All(i => i.state == State.on)));
        // Sorted, because the deal is shuffled: each side must hold each planet once, in whatever
        // order.
        Assert.Equal(Side(true).Order(), Planets.Order());
        Assert.Equal(Side(false).Order(), Planets.Order());
        Assert.Equal(Side(true), Board.leftItems.Select(Shows));

        WaitIdle();
        Assert.All(Board.allItems, i => Assert.Equal(State.off, i.state));
        Assert.Equal(2, flips.Count);                                // down, then up, then down after the show
        // The time between the two starts is one second of turning up and three of showing, with a
        // tenth of a second allowed either way for whole frames.
        Assert.InRange(flips[1] - flips[0], 2.9f + 1f, 3.1f + 1f);  // the show lasts three seconds plus the flip up
        Assert.Equal(3, _room.Played.Count(c => c == "flip"));
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void A_marked_tile_can_be_unmarked_the_mark_moves_along_a_side_and_face_up_tiles_ignore_taps()
    {
        OpenBoard();
        var marks = 0;
        Board.onTileMarked.AddListener(() => marks++);
        var mercury = Board.FindTile("mercury", true)!;
        var venus = Board.FindTile("venus", true)!;

        TapPlanet("mercury", true);
        Assert.Equal(State.selected, mercury.state);
        Assert.Equal("back_marked", Shows(mercury));
        TapPlanet("mercury", true);
        Assert.Equal(State.off, mercury.state);
        Assert.Equal("back", Shows(mercury));

        TapPlanet("mercury", true);
        TapPlanet("venus", true);
        Assert.Equal(State.off, mercury.state);
        Assert.Equal(State.selected, venus.state);
        // Marking mercury twice and venus once makes three. Taking a mark off raises no event, nor
        // does the mark that mercury loses to venus.
        Assert.Equal(3, marks);

        // The matching tile on the other side is the fourth mark, and it completes the pair.
        TapPlanet("venus", false);
        WaitIdle();
        Assert.Equal(State.paired, venus.state);
        TapPlanet("venus", true);   // face up: nothing
        Assert.Equal(State.paired, venus.state);
        Assert.Equal(4, marks);
    }

    [Fact]
    public void Taps_while_the_board_moves_are_ignored()
    {
        OpenBoard(wait: false);
        // Half a second falls inside the first turn down, which takes a full second.
        _room.Seconds(0.5f);
        Assert.True(Board.IsAnimating);
        TapPlanet("mercury", true);
        Assert.DoesNotContain(Board.allItems, i => i.state == State.selected);
    }

    [Fact]
    public void Wrong_pairs_move_the_needle_by_thirds_blink_red_and_the_third_reshuffles_the_board_losing_every_pair()
    {
        OpenBoard();
        // One pair is found first, so that the test can show it surviving two wrong pairs and
        // being lost at the third.
        TryPair("mars", "mars");
        var found = Board.allItems.Where(i => i.state == State.paired).ToArray();
        Assert.Equal(2, found.Length);
        var wrongs = 0;
        Board.onWrongPair.AddListener(() => wrongs++);
        var reddest = 1f;

        TapPlanet("mercury", true);
        TapPlanet("venus", false);
        // The condition runs as the frames pass, so it also samples the colour. Green is 1 in
        // white and 0 in pure red, so its lowest value tells how red the tile became.
        _room.RunUntil(() =>
        {
            reddest = Math.Min(reddest, Board.FindTile("mercury", true)!.spriteRenderer.color.g);
            return !Board.IsAnimating;
        });
        Assert.Equal(60f, Needle, 3);
        Assert.True(reddest < 0.05f, $"the wrong pair did not blink red (green fell to {reddest})");
        Assert.Equal(Color.white, Board.FindTile("mercury", true)!.spriteRenderer.color);
        Assert.Equal(State.off, Board.FindTile("mercury", true)!.state);

        TryPair("mercury", "venus");
        Assert.Equal(120f, Needle, 3);
        Assert.All(found, i => Assert.Equal(State.paired, i.state));

        var reshuffles = 0;
        Board.onReshuffle.AddListener(() => reshuffles++);
        TryPair("mercury", "venus");
        // The reshuffle puts the count of attempts back to 0 but leaves the needle at 180, so the
        // needle's angle does not always follow from the count.
        Assert.Equal(180f, Needle, 3);
        Assert.Equal((3, 1), (wrongs, reshuffles));
        Assert.All(Board.allItems, i => Assert.Equal(State.off, i.state));
        Assert.Equal(0, Board.attempt);
        Assert.Equal(1 + 3, _room.Played.Count(c => c == "tick"));   // the needle's return at the start, then one per wrong pair
    }

    [Fact]
    public void The_last_pair_solves_at_once_stops_the_taps_and_hands_over_to_the_circles()
    {
        OpenBoard();
        var ring = _room.Get<Circle>("View/Circles/Ring");
        var swaps = 0;
        ring.onSwap.AddListener(() => swaps++);
        // This drag is made again at the end of the test. It must swap nothing now and exactly one
        // piece later, which shows that the blocker alone made the difference.
        _room.Drag(10, "View/Circles/Ring/Q0", "View/Circles/Ring/Q1");
        Assert.Equal(0, swaps);   // the blocker lies over the rings
        var solved = 0;
        var pairs = new List<string>();
        Board.onSolved.AddListener(() => solved++);
        Board.onPairFound.AddListener(pairs.Add);
        foreach (var planet in Planets) TryPair(planet, planet);

        Assert.Equal(Planets, pairs);
        Assert.Equal(1, solved);
        Assert.Equal(1, _room.Store.GetInt("p_MEMORY_solved"));
        // With the colliders off, the tiles of a solved board can no longer be tapped.
        Assert.All(Board.allItems, i => Assert.False(i.Tile.GetComponent<Collider2D>()!.Enabled));
        Assert.True(_room.Find("SaturnGiven").ActiveSelf);
        Assert.False(_room.Find("View/CirclesBlocker").ActiveSelf);
        Assert.True(_room.Get<CirclesPuzzle>("View/Circles").IsRunning);
        _room.Drag(10, "View/Circles/Ring/Q0", "View/Circles/Ring/Q1");
        Assert.Equal(1, swaps);
    }

    [Fact]
    public void Starting_again_during_a_game_shows_the_unpaired_tiles_without_a_reshuffle_and_resets_the_needle()
    {
        OpenBoard();
        TryPair("earth", "earth");
        TryPair("mercury", "venus");
        Assert.Equal(60f, Needle, 3);
        var left = Side(true);
        // Leaves a mark on the board, so the restart has one to clear.
        TapPlanet("mars", true);

        _room.Get<SolarSystem>("View").StartGame();
        // The mark is gone before any frame is stepped, so StartGame clears it within the call.
        Assert.Equal(State.off, Board.FindTile("mars", true)!.state);
        Assert.True(_room.RunUntil(() => Board.FindTile("mars", true)!.state == State.on));
        Assert.Equal(0f, Needle, 3);
        Assert.Equal(0, Board.attempt);
        WaitIdle();
        // The same order as before the restart means that nothing was dealt again. The earth pair
        // is kept as well, and only unpaired tiles are shown.
        Assert.Equal(left, Side(true));
        Assert.Equal(State.paired, Board.FindTile("earth", true)!.state);
        Assert.Equal(State.off, Board.FindTile("mars", true)!.state);
    }

    [Fact]
    public void The_hint_solve_turns_all_down_and_up_pair_by_pair_at_double_speed_and_may_be_repeated()
    {
        OpenBoard();
        ISolvablePuzzle contract = Board;
        Assert.True(contract.SolvableByHint);
        Assert.Equal("p_MEMORY_", contract.PuzzleKey);
        var solved = 0;
        Board.onSolved.AddListener(() => solved++);
        var start = _room.World.GameTime;

        contract.SolvePuzzle();
        // No frame has passed since the call, so the tiles turn to their backs at once and not by
        // a flip.
        Assert.All(Board.allItems, i => Assert.Equal("back", Shows(i)));
        Assert.True(_room.RunUntil(() => solved == 1, 5f));
        // Four pairs at half a second each take 2 seconds, and up to 0.05 seconds more per pair is
        // allowed for whole frames.
        Assert.InRange(_room.World.GameTime - start, 4 * 0.5f, 4 * 0.55f);
        Assert.True(contract.IsSolved);
        // Tiles solved by the hint end as on, not as paired, so counting paired tiles does not
        // tell whether the board is solved.
        Assert.All(Board.allItems, i => Assert.Equal(State.on, i.state));
        Assert.All(Board.allItems, i => Assert.Equal(i.PlanetName, Shows(i)));

        // Solving a solved board plays through again and raises onSolved a second time, so
        // listeners must bear being called twice.
        Board.Solve();
        WaitIdle();
        Assert.Equal(2, solved);
    }

    [Fact]
    public void The_board_is_dealt_anew_on_each_visit_and_a_solved_board_stays_as_designed()
    {
        OpenBoard();
        TryPair("earth", "earth");
        _room.Revisit("Memory");
        _room.Tap("Desk");
        // Checked right after the tap, without waiting, because the opening flip soon turns these
        // tiles down.
        Assert.All(Board.allItems, i => Assert.Equal(State.on, i.state));   // the designed tiles, face up
        WaitIdle();
        Assert.All(Board.allItems, i => Assert.Equal(State.off, i.state));   // no pair was kept

        Board.Solve();
        WaitIdle();
        _room.Revisit("Memory");
        _room.Tap("Desk");
        // A second would be enough for an unsolved board to have started its flips. Here nothing
        // moves and the designed order stays.
        _room.Seconds(1f);
        Assert.False(Board.IsAnimating);
        Assert.Equal(Planets, Board.leftItems.Select(Shows));
        Assert.All(Board.allItems, i => Assert.False(i.Tile.GetComponent<Collider2D>()!.Enabled));
        Assert.False(_room.Find("View/CirclesBlocker").ActiveSelf);
        Assert.True(_room.Get<CirclesPuzzle>("View/Circles").IsRunning);
    }

    [Fact]
    public void The_same_seed_deals_the_same_board()
    {
        OpenBoard();
        var first = string.Join(" ", [.. Side(true), .. Side(false)]);
        // The first room must be ended here, since OpenBoard overwrites the field and Dispose
        // would then reach only the second one.
        _room.Dispose();
        OpenBoard();
        Assert.Equal(first, string.Join(" ", [.. Side(true), .. Side(false)]));
    }

    [Fact]
    public void Closing_the_view_mid_flip_stops_it_and_reopening_refreshes_the_board()
    {
        OpenBoard(wait: false);
        // The fade out lasts half a second, so after 0.3 seconds it is more than halfway and the
        // alpha lies below 0.5.
        _room.Seconds(0.3f);
        _room.Find("View").SetActive(false);
        Assert.False(Board.IsAnimating);
        var faded = Board.allItems[0].spriteRenderer.color.a;
        Assert.True(faded < 0.5f, $"alpha {faded}");
        // Closing the view left the tiles half faded, so opening it again has to restore their
        // alpha before the flips start over.
        _room.Tap("Desk");
        // Refreshed to opaque, then one frame into the first flip.
        Assert.All(Board.allItems, i => Assert.InRange(i.spriteRenderer.color.a, 0.95f, 1f));
        WaitIdle();
        Assert.All(Board.allItems, i => Assert.Equal(State.off, i.state));
    }

    [Fact]
    public void Starting_before_initialising_warns_and_a_board_in_a_shut_view_is_solved_at_once_by_the_contract()
    {
        _room = new ObservatoryRoom("Memory");
        // The desk has not been tapped, so the view is still shut and the board has not been
        // initialised. The call only warns.
        Board.StartGame();
        Assert.Contains("Not initialzed!", _room.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));

        ((ISolvablePuzzle)Board).SolvePuzzle();
        Assert.Equal(1, _room.Store.GetInt("p_MEMORY_solved"));
        Assert.True(_room.Find("SaturnGiven").ActiveSelf);
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void A_board_written_wrongly_reports_each_mistake_and_plays_with_the_tiles_that_fit()
    {
        OpenBoard("MemoryBroken");
        var errors = _room.Errors();
        Assert.Contains(_room.Library.Diagnostics, d => d.Code == "C201");
        Assert.Contains("MemoryPuzzle: tile 1 of 'leftTriggers' is missing", errors);
        Assert.Contains(errors, e => e.StartsWith("MemoryPuzzle: 'planetSprites' holds 3 planets for 3 tiles on the left and 4 on the right"));
        Assert.Contains("MemoryPuzzle: tile 'R3' has no partner and is left out", errors);
        Assert.Contains(errors, e => e.StartsWith("MemoryPuzzle: 'arrow' is missing"));
        Assert.Contains(errors, e => e.StartsWith("MemoryPuzzle: 'attemptsCount' must be at least 1"));
        Assert.Contains("SolarSystem: 'circlesPuzzle' is missing", errors);

        // R3 is the fourth tile on the right, counted from 0. Leaving it out makes three full
        // pairs, enough to solve the board.
        Assert.Equal(3, Board.leftItems.Length);
        TryPair("mercury", "venus");
        TryPair("mercury", "venus");
        // A limit of one or two attempts would have reshuffled by now and set the count back to 0,
        // so a count of 2 shows that the unusable setting was replaced by a larger one.
        Assert.Equal(2, Board.attempt);   // three attempts are used
        foreach (var planet in new[] { "mercury", "venus", "earth" }) TryPair(planet, planet);
        Assert.Equal(1, _room.Store.GetInt("p_MEMORY_solved"));
    }
}
