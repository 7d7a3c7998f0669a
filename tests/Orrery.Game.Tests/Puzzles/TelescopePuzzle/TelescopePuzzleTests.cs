/*
 * Plays the telescope puzzle in a test observatory: four rings in two pairs, R10 with R11 and R20
 * with R21, whose like planets must be matched by tapping. A cycle runs through four phases of
 * three seconds, and taps count only in the fourth. Each test calls Open first, since the helpers
 * read the room it stores, then waits for a phase, taps, and checks item states and renderers.
 * Further scenes cover a wrongly written telescope and one with uneven pairs.
 */
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;
using ItemState = Orrery.Game.Puzzles.Locks.TelescopePuzzle.Segment.Item.State;

namespace Orrery.Game.Tests.Puzzles.TelescopePuzzleTests;

public sealed class TelescopePuzzleTests : IDisposable
{
    /// <summary>
    /// Empty until Open runs, which is why Dispose tests for null: a test that fails while building
    /// the room still ends with its own error.
    /// </summary>
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    private ObservatoryRoom Open(string scene = "Telescope")
    {
        _room = new ObservatoryRoom(scene);
        return _room;
    }

    /// <summary>
    /// Looked up on each use, so after a Revisit it gives the newly loaded telescope and not the
    /// one from the earlier visit.
    /// </summary>
    private TelescopePuzzle Scope => _room.Get<TelescopePuzzle>("Scope");

    /// <summary>
    /// Here planet is an index into the ring's items, while TapPlanet uses it in the object name
    /// P0, P1 and so on. The two agree as long as no planet has been left out of the ring.
    /// </summary>
    private TelescopePuzzle.Segment.Item Item(string ring, int planet) =>
        Scope.allSegments.First(s => s.transform!.Name == ring).items[planet];

    /// <summary>
    /// Reads the renderer and not the state, so tests can check what the player sees apart from
    /// what the puzzle records.
    /// </summary>
    private bool Seen(string ring, int planet) => Item(ring, planet).spriteRenderer.Enabled;

    private float Angle(string ring) => _room.Find($"Scope/{ring}").Transform.LocalEulerZ;

    private void WaitPhase(int phase) => Assert.True(_room.RunUntil(() => Scope.Phase == phase), $"phase {phase} never came");

    /// <summary>Taps the place of a planet of a ring (wherever the ring has turned it).</summary>
    private void TapPlanet(string ring, int planet) => _room.Tap($"Scope/{ring}/P{planet}");

    /// <summary>The tap-road of the fixture: R10's planet i is R11's planet (i + 1) mod 3, and the same for R20 and R21.</summary>
    private void PairAll(string a, string b)
    {
        // The taps go 0 with 1, 1 with 2, and 2 with 0. All six have to fall within one tapping
        // phase, because a half-made pair is covered again when the phase ends.
        for (var i = 0; i < 3; i++)
        {
            TapPlanet(a, i);
            TapPlanet(b, (i + 1) % 3);
        }
    }

    [Fact]
    public void A_cycle_hides_the_planets_shows_them_turning_slowly_hides_them_again_and_then_offers_their_places()
    {
        Open();
        Assert.Equal(1, Scope.Phase);   // the cycle began when the view opened
        var phases = new List<(int phase, float at)>();
        Scope.onPhaseStart.AddListener(p => phases.Add((p, _room.World.GameTime)));
        // Five starts need the rest of phase 1 and four whole phases, at most about 15 s, so the
        // limit of 16 s leaves a little room.
        Assert.True(_room.RunUntil(() => phases.Count == 5, 16f));
        Assert.Equal([2, 3, 4, 1, 2], phases.Select(p => p.phase));
        // After Skip(1) the index i points at the start before p, so each difference is the length
        // of one phase. A phase ends on a frame, so it may run slightly over 3 s but not under.
        Assert.All(phases.Skip(1).Select((p, i) => p.at - phases[i].at), d => Assert.InRange(d, 3f, 3.04f));
        Assert.InRange(phases[4].at - phases[0].at, 12f, 12.1f);   // four phases and a frame
    }

    [Theory]
    [InlineData(1, false, 180f, ItemState.Blocked)]
    [InlineData(2, true, 90f, ItemState.On)]
    [InlineData(3, false, 180f, ItemState.Blocked)]
    [InlineData(4, false, 90f, ItemState.Off)]
    public void Each_phase_sets_what_is_seen_and_how_fast_all_four_rings_turn(int phase, bool seen, float speed, ItemState state)
    {
        Open();
        WaitPhase(phase);
        // The readings are taken 0.5 s and 1.5 s into a phase of 3 s, so both lie within the same
        // phase.
        _room.Seconds(0.5f);
        var before = Angle("R10");
        _room.Seconds(1f);
        // Repeat brings the difference into 0..360 when the ring passes zero: from 350 to 80 gives
        // -270, which becomes 90. Over one second that equals the speed in degrees per second.
        Assert.Equal(speed, Mathx.Repeat(Angle("R10") - before, 360f), 1);
        Assert.All(new[] { "R11", "R20", "R21" }, r => Assert.Equal(Angle("R10"), Angle(r), 3));
        Assert.All(Scope.allSegments.SelectMany(s => s.items), i => Assert.Equal((seen, state), (i.spriteRenderer.Enabled, i.state)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_outside_the_tapping_phase_do_nothing(int phase)
    {
        Open();
        WaitPhase(phase);
        var selects = 0;
        // Both the event and the item's state are checked, since a tap could change one without
        // the other.
        Scope.onSelect.AddListener(() => selects++);
        TapPlanet("R10", 0);
        Assert.Equal(0, selects);
        Assert.NotEqual(ItemState.Selected, Item("R10", 0).state);
    }

    [Fact]
    public void In_the_tapping_phase_a_tap_uncovers_a_place_and_a_second_on_the_same_ring_covers_the_first()
    {
        Open();
        WaitPhase(4);
        TapPlanet("R10", 0);
        Assert.Equal(ItemState.Selected, Item("R10", 0).state);
        Assert.True(Seen("R10", 0));

        TapPlanet("R10", 1);
        // Off is the state of a covered place that can still be tapped, so the first planet may be
        // chosen again in this phase.
        Assert.Equal(ItemState.Off, Item("R10", 0).state);
        Assert.False(Seen("R10", 0));
        Assert.True(Seen("R10", 1));
    }

    [Fact]
    public void A_wrong_pair_stays_seen_until_the_next_phase_and_a_right_pair_stays_seen_for_good()
    {
        Open();
        WaitPhase(4);
        var found = new List<string>();
        Scope.onPairFound.AddListener(found.Add);
        TapPlanet("R10", 0);   // mercury
        TapPlanet("R11", 0);   // earth: wrong
        // The wrong pair stays uncovered while the other two rings are played, which shows that
        // each pair of rings keeps its own selection.
        Assert.True(Seen("R10", 0) && Seen("R11", 0));
        TapPlanet("R20", 1);   // jupiter
        TapPlanet("R21", 2);   // jupiter: right
        Assert.Equal(["jupiter"], found);

        // Phase 1 follows the tapping phase and is where the wrong pair gets hidden; the right one
        // must come through it.
        WaitPhase(1);
        Assert.False(Seen("R10", 0) || Seen("R11", 0));
        Assert.True(Seen("R20", 1) && Seen("R21", 2));
        // Waits for the next tapping phase because that is where unpaired places are set to Off,
        // and a pair must not be reset with them.
        WaitPhase(4);
        Assert.Equal((ItemState.Paired, ItemState.Paired), (Item("R20", 1).state, Item("R21", 2).state));
        Assert.True(Seen("R20", 1) && Seen("R21", 2));
        Assert.False(Seen("R10", 0));
    }

    [Fact]
    public void Pairing_the_last_planets_solves_at_once_and_the_rings_stop_in_mid_turn()
    {
        Open();
        var solved = 0;
        Scope.onSolved.AddListener(() => solved++);
        WaitPhase(4);
        // Lets the rings turn away from zero, so that the angle they stop at can be told from the
        // straight position the hint's solve gives.
        _room.Seconds(0.5f);
        PairAll("R10", "R11");
        // The last tap solves the puzzle, and the checks that follow run with no solving animation
        // in between.
        PairAll("R20", "R21");

        Assert.Equal(1, _room.Store.GetInt("p_TELESCOPE_solved"));
        Assert.Equal(1, solved);
        Assert.True(_room.Find("SkyClue").ActiveSelf);
        Assert.False(Scope.IsRunning);
        var stopped = Angle("R10");
        Assert.NotEqual(0f, stopped);
        _room.Seconds(1f);
        Assert.Equal(stopped, Angle("R10"));
        Assert.All(Scope.allSegments.SelectMany(s => s.items), i => Assert.True(i.spriteRenderer.Enabled));
    }

    [Fact]
    public void The_hint_solve_sets_the_rings_straight_and_reveals_the_planets_one_by_one_over_two_seconds()
    {
        Open();
        // Phase 2 is chosen because the planets are visible and the rings turning, so hiding them
        // and setting them straight are real changes.
        WaitPhase(2);
        _room.Seconds(1f);
        ISolvablePuzzle contract = Scope;
        Assert.True(contract.SolvableByHint);
        Assert.Equal("p_TELESCOPE_", contract.PuzzleKey);
        var started = 0;
        Scope.onSolveAnimStart.AddListener(() => started++);
        var t0 = _room.World.GameTime;

        contract.SolvePuzzle();
        Assert.Equal(1, started);
        // No frame has run since the call: the rings are straight and the planets hidden before
        // the first reveal.
        Assert.All(new[] { "R10", "R11", "R20", "R21" }, r => Assert.Equal(0f, Angle(r)));
        Assert.All(Scope.allSegments.SelectMany(s => s.items), i => Assert.False(i.spriteRenderer.Enabled));

        var reveals = new List<float>();
        var items = Scope.allSegments.SelectMany(s => s.items).ToArray();
        // The condition also records times. On each check it notes every further planet that has
        // become visible, in ring order, and only then asks whether the puzzle is solved, so a
        // reveal on the final frame is still counted.
        Assert.True(_room.RunUntil(() =>
        {
            while (reveals.Count < items.Length && items[reveals.Count].spriteRenderer.Enabled) reveals.Add(_room.World.GameTime - t0);
            return contract.IsSolved;
        }, 4f));
        Assert.Equal(12, reveals.Count);
        // Twelve planets share two seconds, so the first is due after 2/12, about 0.17 s, and the
        // last at 2 s. The upper margins allow for reveals that land on a frame.
        Assert.InRange(reveals[0], 2f / 12 - 0.001f, 2f / 12 + 0.04f);
        Assert.InRange(reveals[^1], 2f, 2.1f);
        Assert.True(_room.Find("SkyClue").ActiveSelf);
    }

    [Fact]
    public void Pairs_are_lost_with_the_visit_and_a_solved_telescope_comes_back_still_showing_its_planets()
    {
        Open();
        WaitPhase(4);
        // Only one pair of rings is completed, so the puzzle stays unsolved and the next visit
        // starts with nothing paired.
        PairAll("R10", "R11");
        _room.Revisit("Telescope");
        Assert.DoesNotContain(Scope.allSegments.SelectMany(s => s.items), i => i.state == ItemState.Paired);

        Scope.Solve();
        // The reveal takes two seconds with the view open, so the visit must not end before it has
        // finished and stored the result.
        _room.Seconds(2.5f);
        _room.Revisit("Telescope");
        Assert.True(_room.Find("SkyClue").ActiveSelf);   // told again on enabling
        Assert.False(Scope.IsRunning);
        // Longer than a phase, so a cycle started by mistake would have turned the rings or hidden
        // the planets by now.
        _room.Seconds(4f);
        Assert.Equal(0f, Angle("R10"));
        Assert.All(Scope.allSegments.SelectMany(s => s.items), i => Assert.True(i.spriteRenderer.Enabled));
        TapPlanet("R10", 0);
        // On the later visit the planets are On and not Paired, and a tap leaves that unchanged.
        Assert.Equal(ItemState.On, Item("R10", 0).state);
    }

    [Fact]
    public void Closing_the_view_stops_the_rings_and_reopening_starts_the_cycle_again_keeping_the_pairs()
    {
        Open();
        WaitPhase(4);
        TapPlanet("R10", 0);
        TapPlanet("R11", 1);
        _room.Find("Scope").SetActive(false);
        // Phase 0 means that no cycle is running; it is set as soon as the view is switched off.
        Assert.Equal(0, Scope.Phase);
        _room.Find("Scope").SetActive(true);
        Assert.Equal(1, Scope.Phase);
        // Unlike a new visit, switching the view off and on keeps the same telescope, so its pair
        // survives and stays visible even in the dark first phase.
        Assert.True(Seen("R10", 0));
        Assert.False(Seen("R10", 1));
    }

    [Fact]
    public void The_contract_solves_a_telescope_whose_view_is_shut_at_once()
    {
        Open();
        _room.Find("Scope").SetActive(false);
        ((ISolvablePuzzle)Scope).SolvePuzzle();
        // A shut view has no reveal to play, so the result is stored and the clue shown within the
        // call, without the two seconds an open view takes.
        Assert.Equal(1, _room.Store.GetInt("p_TELESCOPE_solved"));
        Assert.True(_room.Find("SkyClue").ActiveSelf);
        Assert.Empty(_room.Errors());
    }

    [Fact]
    public void A_telescope_written_wrongly_reports_each_mistake_and_the_complete_pair_still_plays()
    {
        Open("TelescopeBroken");
        var errors = _room.Errors();
        // The dangling reference is looked for in the library's diagnostics, while the puzzle's
        // own complaints are read from the room's errors.
        Assert.Contains(_room.Library.Diagnostics, d => d.Code == "C201");
        Assert.Contains(errors, e => e.StartsWith("TelescopePuzzle: ring 'segment2_1' is missing"));
        Assert.Contains("TelescopePuzzle: planet 2 of 'segment1_0.itemOnCollider' is missing", errors);
        Assert.Contains("TelescopePuzzle: planet 'P2' has no like on the other ring of its pair and is left out", errors);
        // Without 'segment2_1' its partner has nothing to match, so the whole second pair of rings
        // is dropped and two rings remain.
        Assert.Equal(2, Scope.allSegments.Length);

        WaitPhase(4);
        TapPlanet("R10", 0);   // mercury
        TapPlanet("R11", 1);
        // Two pairs are left to find. Venus is matched by P0 on R11 in this scene, which does not
        // follow PairAll's (i + 1) mod 3, so the taps are written out.
        TapPlanet("R10", 1);   // venus
        TapPlanet("R11", 0);
        Assert.Equal(1, _room.Store.GetInt("p_TELESCOPE_solved"));
    }

    [Fact]
    public void The_solving_animation_reveals_every_planet_when_the_pairs_hold_different_numbers()
    {
        Open("TelescopeUneven");
        // 3 + 3 + 1 + 1 makes eight planets, one every 0.25 s, so four are visible after one
        // second. Counting every ring as long as the first would give twelve and a different pace.
        Assert.Equal([3, 3, 1, 1], Scope.allSegments.Select(s => s.items.Length));
        Scope.Solve();
        _room.Seconds(1f);
        Assert.Equal(4, Scope.allSegments.SelectMany(s => s.items).Count(i => i.spriteRenderer.Enabled));   // 2 s over 8 planets
        // Brings the total to 2.2 s, just past the end of the animation.
        _room.Seconds(1.2f);
        Assert.True(Scope.Solved);
        Assert.All(Scope.allSegments.SelectMany(s => s.items), i => Assert.Equal(ItemState.Paired, i.state));
        Assert.Empty(_room.Errors());
    }
}
