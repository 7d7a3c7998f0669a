/*
 * Plays a puzzle of rings whose pieces are dragged from place to place, and checks the shuffle,
 * the swap rules, the delay before a solution counts, the return of a solved puzzle and the
 * handling of a badly written scene. Each test calls Open first, since it creates the room that
 * the other helpers read. Layout then lists which piece stands at each place, so a solved ring
 * reads 0, 1, 2 and so on. Drags are made in screen points that Place works out from a ring's own
 * positions.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;

namespace Orrery.Game.Tests.Puzzles.CirclesPuzzleTests;

public sealed class CirclesPuzzleTests : IDisposable
{
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    /// <summary>
    /// Pass start as false when a test needs to call Initialize itself or to meet the puzzle before
    /// it has been started.
    /// </summary>
    private ObservatoryRoom Open(string scene = "Circles", bool start = true)
    {
        _room = new ObservatoryRoom(scene);
        // The solar system view does this when it is created and when the memory game is done.
        if (start)
        {
            Puzzle.Initialize();
            Puzzle.StartGame();
        }
        return _room;
    }

    private CirclesPuzzle Puzzle => _room.Get<CirclesPuzzle>("Circles");

    private Circle Ring(string name) => _room.Get<Circle>($"Circles/{name}");

    /// <summary>The screen point of a ring's place.</summary>
    private Vector2 Place(string ring, int place) =>
        ObservatoryRoom.ScreenOfWorld(Ring(ring).Transform.TransformPoint(Ring(ring).positions[place]));

    /// <summary>Which piece stands at each place.</summary>
    private int[] Layout(string ring) =>
        [.. Enumerable.Range(0, Ring(ring).positions.Length).Select(p => Ring(ring).PartIndexByPosition(Ring(ring).positions[p]))];

    /// <summary>Puts a ring in its solved order but for two neighbouring places, traded.</summary>
    private void AllButOneSwap(string ring, int place)
    {
        // Solve first puts piece i at place i, and the two calls then trade a pair: place 2 gives
        // 0 1 3 2 4 5 6 7. Both calls are needed to keep one piece per place, and place must not
        // be the last, because place + 1 does not wrap.
        var c = Ring(ring);
        c.Solve();
        c.SetPartToPosition(place, place + 1);
        c.SetPartToPosition(place + 1, place);
    }

    [Fact]
    public void Starting_shuffles_every_ring_and_each_piece_turns_with_the_place_it_stands_in()
    {
        Open();
        foreach (var name in new[] { "RingA", "RingB" })
        {
            var ring = Ring(name);
            var layout = Layout(name);
            // The order must differ from the solved one, and the distinct count shows that no
            // piece is lost or doubled.
            Assert.NotEqual(Enumerable.Range(0, layout.Length), layout);
            Assert.Equal(layout.Length, layout.Distinct().Count());
            var step = 360f / layout.Length;
            for (var place = 0; place < layout.Length; place++)
            {
                var piece = layout[place];
                // A piece turns by one step for each place it stands from home. On a ring of eight
                // the step is 45°, so piece 0 in place 2 turns 90°, taken off its own rotation
                // when the ring is clockwise and added when it is not.
                var turn = step * (place - piece);
                var expected = ring.clockwise ? ring.rotations[piece] - turn : ring.rotations[piece] + turn;
                Assert.Equal(expected, ring.Pieces[piece].LocalEulerZ, 3);
            }
        }
        Assert.False(Puzzle.Solved);
        Assert.Empty(_room.Errors());
    }

    [Theory]
    [InlineData(true, -90f)]
    [InlineData(false, 90f)]
    public void On_a_ring_of_eight_piece_0_put_into_place_2_turns_a_quarter_against_the_numbering(bool clockwise, float turn)
    {
        Open(start: false);
        var ring = Ring("RingA");
        ring.Initialize(false);
        // Set before the piece is placed, because the placing is what uses the direction.
        ring.clockwise = clockwise;
        ring.SetPartToPosition(0, 2);
        Assert.Equal(ring.rotations[0] + turn, ring.Pieces[0].LocalEulerZ, 3);
        Assert.Equal(ring.positions[2], ring.Pieces[0].LocalPosition);
    }

    [Fact]
    public void Dragging_onto_a_neighbour_swaps_across_the_wrap_around_and_a_piece_further_away_is_ignored()
    {
        Open(start: false);
        Puzzle.Initialize();
        Ring("RingA").Solve();

        // Places 0 and 7 are neighbours on a ring of eight, so the two pieces trade and the rest
        // stay.
        _room.Drag(10, Place("RingA", 0), Place("RingA", 7));
        Assert.Equal([7, 1, 2, 3, 4, 5, 6, 0], Layout("RingA"));
        Assert.Equal(-1, Ring("RingA").selectedPosition);
        Assert.Equal(["flip"], _room.Played);

        // Waits out the fifth of a second between swaps, so that the next drag is refused for its
        // distance of two places and not for coming too soon.
        _room.Seconds(0.3f);
        _room.Drag(10, Place("RingA", 3), Place("RingA", 5));
        Assert.Equal([7, 1, 2, 3, 4, 5, 6, 0], Layout("RingA"));
    }

    [Fact]
    public void The_held_piece_lights_up_and_travels_one_place_per_fifth_of_a_second_at_most()
    {
        Open(start: false);
        Puzzle.Initialize();
        Ring("RingA").Solve();
        var highlight = Ring("RingA").Pieces[0].Find("Highlight")!.SceneObject.GetComponent<SpriteRenderer>()!;

        // A quick sweep over three neighbours in a tenth of a second: one swap.
        _room.Input.PointerDown(0, Place("RingA", 0));
        _room.Frames();
        Assert.Equal(1f, highlight.color.a);
        // The first move swaps piece 0 into place 1. The next two come before another swap is
        // allowed, so the piece stays there although the pointer goes on to place 3.
        foreach (var place in new[] { 1, 2, 3 })
        {
            _room.Input.PointerMove(0, Place("RingA", place));
            _room.Frames(2);
        }
        _room.Input.PointerUp(0, Place("RingA", 3));
        _room.Frames();
        Assert.Equal([1, 0, 2, 3, 4, 5, 6, 7], Layout("RingA"));
        Assert.Equal(0f, highlight.color.a);

        // The same sweep at a quarter second a place carries the piece all the way.
        _room.Seconds(0.3f);
        _room.Drag(15, Place("RingA", 1), Place("RingA", 2), Place("RingA", 3), Place("RingA", 4));
        Assert.Equal([1, 2, 3, 4, 0, 5, 6, 7], Layout("RingA"));
        // One flip from the quick sweep and three from the slow one, so a refused move makes no
        // sound.
        Assert.Equal(4, _room.Played.Count);
    }

    [Fact]
    public void The_solution_counts_only_when_it_still_stands_after_the_solve_delay_and_then_the_rings_go_still()
    {
        Open();
        // RingA is left one swap from done and RingB is finished, so a single drag completes the
        // whole puzzle.
        AllButOneSwap("RingA", 2);
        Ring("RingB").Solve();
        var told = 0;
        Puzzle.onSolved.AddListener(() => told++);

        // Solved for a moment, then moved away again within the half second.
        _room.Drag(10, Place("RingA", 2), Place("RingA", 3));
        Assert.True(Ring("RingA").IsSolved());
        // Long enough for another swap to be allowed, yet short of the half second after which the
        // solution would count.
        _room.Seconds(0.25f);
        _room.Drag(10, Place("RingA", 3), Place("RingA", 2));
        _room.Seconds(1f);
        Assert.False(Puzzle.Solved);
        Assert.Equal(0, told);

        _room.Drag(10, Place("RingA", 2), Place("RingA", 3));
        _room.Seconds(0.6f);
        Assert.Equal(1, _room.Store.GetInt("p_CIRCLES_solved"));
        Assert.Equal(1, told);
        Assert.True(_room.Find("OrreryTurns").ActiveSelf);
        Assert.False(Ring("RingA").Enabled);

        // With the wait between swaps over, the drag below can fail only because the rings have
        // been switched off.
        _room.Seconds(0.3f);
        _room.Drag(10, Place("RingA", 0), Place("RingA", 1));
        Assert.Equal(Enumerable.Range(0, 8), Layout("RingA"));
    }

    [Fact]
    public void A_solved_puzzle_comes_back_in_order_does_not_start_again_and_takes_no_drags()
    {
        Open();
        Puzzle.Solve();
        Assert.True(_room.Find("OrreryTurns").ActiveSelf);

        _room.Revisit("Circles");
        // Both calls are made again as on a first visit; the stored flag must keep them from
        // shuffling or starting the finished puzzle.
        Puzzle.Initialize();
        Puzzle.StartGame();
        Assert.Equal(Enumerable.Range(0, 8), Layout("RingA"));
        Assert.Equal(Enumerable.Range(0, 4), Layout("RingB"));
        Assert.False(Puzzle.IsRunning);
        Assert.False(_room.Find("OrreryTurns").ActiveSelf);   // told once, when it was solved

        // The finished rings take no drags: the player cannot scramble the solved orrery.
        _room.Drag(10, Place("RingA", 0), Place("RingA", 1));
        Assert.Equal(Enumerable.Range(0, 8), Layout("RingA"));
    }

    [Fact]
    public void Initialising_again_shuffles_again_but_keeps_the_pieces_own_places()
    {
        Open(start: false);
        Puzzle.Initialize();
        // ToArray takes a copy, so the comparison below would notice a second Initialize changing
        // the ring's own array.
        var homes = Ring("RingA").positions.ToArray();
        Puzzle.Initialize();
        Assert.Equal(homes, Ring("RingA").positions);
        Assert.False(Ring("RingA").IsSolved());
    }

    [Fact]
    public void The_solve_contract_starts_and_solves_a_puzzle_that_was_never_opened()
    {
        Open(start: false);
        ISolvablePuzzle puzzle = Puzzle;
        Assert.True(puzzle.SolvableByHint);
        Assert.Equal("p_CIRCLES_", puzzle.PuzzleKey);

        // Neither Initialize nor StartGame has been called, so this call has to do the set-up as
        // well as the solving.
        puzzle.SolvePuzzle();

        Assert.True(puzzle.IsSolved);
        Assert.Equal(Enumerable.Range(0, 8), Layout("RingA"));
        Assert.True(_room.Find("OrreryTurns").ActiveSelf);
    }

    [Fact]
    public void Rings_written_wrongly_report_each_mistake_and_the_rest_still_plays()
    {
        Open("CirclesBroken");
        Assert.Contains("CirclesPuzzle: ring 0 of 'circles' is missing", _room.Errors());
        Assert.Contains("Circle: piece 2 of 'parts' is missing", _room.Errors());
        Assert.Contains(_room.Warnings(), w => w.Contains("'RingC1' has no 'Highlight'"));

        var ring = Ring("RingC");
        Assert.Equal(3, ring.Pieces.Count);
        Assert.False(ring.IsSolved());
        // Solving this ring and waiting out the half second is enough: the missing ring 0 must not
        // hold the puzzle back.
        ring.Solve();
        _room.Seconds(0.6f);
        Assert.True(Puzzle.Solved);
    }
}
