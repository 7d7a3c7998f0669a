/*
 * Plays the symbol safe inside the loaded Study and checks its rings, turns, solving and behaviour
 * across visits. Seven buttons form a honeycomb, a centre and six around it, and tapping one turns
 * the symbols of its neighbours. Open seeds the random generator and then shows the close-up,
 * which makes the scramble repeatable; the solving taps below depend on seed 7. TapAndWait lets a
 * turn finish, because taps made during a turn are ignored.
 */
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>The Study's symbol safe: its honeycomb found by rays, its rings turned by real taps.</summary>
public sealed class SafeTests
{
    private const string Door = "Room/Closeups/SafeCloseup/Panel/Safe";

    private static StudyRoom Open(int seed = 7)
    {
        // Seeding has to come first, because the symbols are scrambled while the room and its
        // close-up open.
        GameRandom.InitState(seed);
        return StudyRoom.WithView("Safe", ("s_CHECKPOINT_Studystudy_shelf_sheet", "Off"));
    }

    private static Safe SafeOf(StudyRoom room) => room.Get<Safe>(Door);

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed trigger fails here
    /// and not in a later comparison.
    /// </summary>
    private static Safe.Button Button(StudyRoom room, string name) => SafeOf(room).buttons.Single(b => b.trigger!.Name == name);

    /// <summary>The symbol on each button, in the order of the safe's buttons ("-" for none).</summary>
    private static string Symbols(StudyRoom room) =>
        string.Join(" ", SafeOf(room).buttons.Select(b => b.characterSR!.sprite is { } s ? s.Name.Replace("safe_symbol_", "") : "-"));

    private static string Ring(StudyRoom room, string name) => string.Join(" ", Button(room, name).neighbours.Select(n => n.trigger!.Name));

    /// <summary>
    /// The wait covers the markers' fade-in and the turn after it. A shorter one could let the next
    /// tap fall into the running turn and be lost.
    /// </summary>
    private static void TapAndWait(StudyRoom room, string button)
    {
        room.Tap(Door + "/" + button);
        room.Seconds(1.6f);
    }

    [Fact]
    public void The_rings_are_found_counter_clockwise_from_the_left_and_an_edge_button_has_three_neighbours()
    {
        using var room = Open();
        // Starting at the left and going counter-clockwise, a missing neighbour is skipped.
        // DownLeft has nothing to its left or below, so its list begins with DownRight, then
        // Centre, then Left.
        Assert.Equal("Left DownLeft DownRight Right UpRight UpLeft", Ring(room, "Centre"));
        Assert.Equal("Centre DownRight UpRight", Ring(room, "Right"));
        Assert.Equal("DownRight Centre Left", Ring(room, "DownLeft"));
    }

    [Fact]
    public void The_room_behind_the_close_up_does_not_cut_a_ring()
    {
        // The diary page in the open drawer lies right between the two lower buttons, behind the close-up.
        GameRandom.InitState(7);
        // Open takes no further stored values, so the seed and the sheet are set here again, with
        // the desk's state added.
        using var room = StudyRoom.WithView("Safe", ("s_CHECKPOINT_Studystudy_shelf_sheet", "Off"), ("s_CHECKPOINT_Studystudy_desk", "Open"));
        // Makes sure the page really is there; without it the ring checks would prove nothing
        // about objects behind the close-up.
        Assert.True(room.Find("Room/DiaryPage").ActiveSelf);
        Assert.Equal("DownRight Centre Left", Ring(room, "DownLeft"));
        Assert.Equal("DownLeft Right Centre", Ring(room, "DownRight"));
    }

    [Fact]
    public void A_tap_moves_the_symbols_of_the_ring_one_place_with_the_empty_places_and_six_taps_restore_it()
    {
        using var room = Open();
        var before = Symbols(room);
        var ring = Button(room, "Centre").neighbours;
        // ToList takes the sprites now; a lazy query would read them after the turn and compare
        // the ring with itself.
        var shown = ring.Select(b => b.characterSR!.sprite).ToList();
        TapAndWait(room, "Centre");
        // Place i takes what place i + 1 showed, and the last wraps round: Left gets DownLeft's
        // symbol and UpLeft gets Left's. Empty places move as null sprites in the same way.
        for (var i = 0; i < ring.Count; i++) Assert.Same(shown[(i + 1) % ring.Count], ring[i].characterSR!.sprite);
        // Five more taps make six, one full round of a six-place ring.
        for (var i = 0; i < 5; i++) TapAndWait(room, "Centre");
        Assert.Equal(before, Symbols(room));
        Assert.Contains("safe_turn", room.Played);
    }

    [Fact]
    public void Tapping_the_same_button_again_turns_its_ring_again_without_the_highlights_fading_in_anew()
    {
        using var room = Open();
        var highlights = SafeOf(room).highlights;
        room.Tap(Door + "/Right");
        Assert.True(highlights[0]!.color.a < 1f, "the ring's markers fade in");
        Assert.True(highlights[0]!.SceneObject.ActiveSelf);
        Assert.False(highlights[3]!.SceneObject.ActiveSelf);           // a ring of three marks three places
        room.Seconds(1.6f);
        var after = Symbols(room);
        room.Tap(Door + "/Right");
        // Checked straight after the tap: the markers already stand at full alpha because the
        // selected button has not changed.
        Assert.Equal(1f, highlights[0]!.color.a);
        room.Tap(Door + "/Left");                                      // ignored: the ring is still turning
        // Shorter than the usual wait, as this turn has no fade-in before it.
        room.Seconds(1.1f);
        Assert.NotEqual(after, Symbols(room));
        Assert.False(SafeOf(room).IsAnimating);
        // Shows that the tap on Left was dropped and not queued, as Right is still selected.
        Assert.Equal("Right", SafeOf(room).selectedButton!.trigger!.Name);
    }

    [Fact]
    public void The_ring_that_restores_the_design_solves_the_safe_stores_it_and_opens_it_in_the_room()
    {
        using var room = Open();
        // This order undoes the scramble of seed 7. UpRight's ring has three places, so its two
        // taps amount to one step backwards, and after the first of them the safe must still be
        // unsolved.
        foreach (var b in new[] { "Centre", "Right", "DownLeft", "UpRight" }) TapAndWait(room, b);
        Assert.False(room.Store.HasKey("p_SAFE_solved"));
        TapAndWait(room, "UpRight");
        Assert.Equal(1, room.Store.GetInt("p_SAFE_solved"));
        Assert.Equal("Open", room.State("study_safe"));
        Assert.Equal("sun - - star moon saturn comet", Symbols(room));
        // Nothing is tapped here: the solved safe closes its own close-up within this second.
        room.Seconds(1f);
        Assert.False(room.IsOpen("Safe"));
        Assert.True(room.Find("Room/Safe/SafeOpen").ActiveSelf);
    }

    [Fact]
    public void Solve_puts_the_design_back_at_once_tells_the_observers_once_and_a_second_solve_does_nothing()
    {
        using var room = Open();
        var safe = SafeOf(room);
        var probe = new CountingActivator();
        safe.Subscribe(probe);
        safe.Solve();
        // No frame has run since Solve, so the symbols, the stored value and the notice all come
        // from the call itself.
        Assert.Equal("sun - - star moon saturn comet", Symbols(room));
        Assert.Equal(1, room.Store.GetInt("p_SAFE_solved"));
        Assert.Equal(1, probe.Refreshes);
        safe.Solve();
        Assert.Equal(1, probe.Refreshes);
    }

    [Fact]
    public void An_unsolved_safe_is_scrambled_anew_on_every_visit_and_a_solved_one_shows_the_design_and_ignores_taps()
    {
        using var room = Open(7);
        var first = Symbols(room);
        Assert.NotEqual("sun - - star moon saturn comet", first);
        // A second known seed makes the new scramble differ for certain; a random one might repeat
        // the first.
        GameRandom.InitState(8);
        room.Visit("Safe");
        Assert.NotEqual(first, Symbols(room));
        Assert.NotEqual("sun - - star moon saturn comet", Symbols(room));

        SafeOf(room).Solve();
        room.Visit("Safe");
        Assert.Equal("sun - - star moon saturn comet", Symbols(room));
        room.Tap(Door + "/Centre");
        Assert.False(SafeOf(room).IsAnimating);
        Assert.Equal("sun - - star moon saturn comet", Symbols(room));
    }

    [Fact]
    public void A_turn_cut_short_by_closing_the_close_up_is_dropped_and_the_symbols_show_again()
    {
        using var room = Open();
        room.Tap(Door + "/Centre");
        room.Seconds(0.8f);                                            // the ring's symbols are fading out
        // Confirms that the close-up is shut in mid-fade; otherwise the full alpha checked later
        // would say nothing.
        Assert.True(Button(room, "Left").characterSR!.color.a < 1f);
        room.Tap("Room/Closeups/SafeCloseup/Back");
        room.Tap("Room/Safe/SafeClosed");
        room.Frames(2);
        Assert.False(SafeOf(room).IsAnimating);
        Assert.All(Button(room, "Centre").neighbours, b => Assert.Equal(1f, b.characterSR!.color.a));
        // The reopened close-up needs time to grow into place before its buttons are tapped.
        room.Seconds(0.3f);
        TapAndWait(room, "Right");                                     // taps are taken again
        Assert.Equal("Right", SafeOf(room).selectedButton!.trigger!.Name);
    }

    /// <summary>
    /// Counts refreshes and nothing else. It reports itself initialized from the start, and its
    /// Init and Release are empty.
    /// </summary>
    private sealed class CountingActivator : IActivator
    {
        public int Refreshes;
        public bool Initialized => true;
        public void Init() { }
        public void Release() { }
        public void RefreshSelf() => Refreshes++;
    }
}
