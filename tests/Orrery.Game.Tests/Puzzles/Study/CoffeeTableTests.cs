using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles.Locks;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>The Study's coffee table: arrows tapped with the real pointer, counters counted from the arrows' angles.</summary>
public sealed class CoffeeTableTests
{
    private const string Panel = "Room/Closeups/TableCloseup/Panel";
    private const string Table = Panel + "/Table";

    private static (string, string)[] Angles(params int[] a) => [.. a.Select((v, i) => ("p_COFFETABLE_" + i, v.ToString()))];

    private static StudyRoom WithAngles(params int[] a)
    {
        // Angles are stored as floats; the room's constructor writes whole numbers as ints, so write them here.
        var store = new Orrery.Engine.Prefs.MemoryPreferenceStore();
        for (var i = 0; i < a.Length; i++) store.SetFloat("p_COFFETABLE_" + i, a[i]);
        return new StudyRoom(store, "Table");
    }

    private static int Count(StudyRoom room, int counter) => room.Get<CoffeTable>(Table).counters[counter]!.count;

    [Fact]
    public void Eight_taps_bring_an_arrow_round_to_where_it_started_and_every_tap_is_stored()
    {
        using var room = StudyRoom.WithView("Table");
        var arrow = room.Find(Table + "/ArrowB").Transform;
        Assert.Equal(90f, arrow.EulerZ, 3);
        for (var i = 1; i <= 8; i++)
        {
            room.Tap(Table + "/ArrowB");
            Assert.Equal((90f + 45f * i) % 360f, room.Store.GetFloat("p_COFFETABLE_1"), 3);
        }
        room.Seconds(0.3f);
        Assert.Equal(90f, arrow.EulerZ, 3);
        // The sound manager lets a clip overlap itself three times; eight quick taps are three ticks at once.
        Assert.Equal(3, room.Played.Count(c => c == "arrow_turn"));
    }

    [Theory]
    [InlineData(10f, 1)]    // 10 degrees off the counter's centre still points at it
    [InlineData(-10f, 1)]
    [InlineData(15f, 0)]    // 15 degrees off does not
    public void An_arrow_points_at_a_counter_within_about_thirteen_degrees(float off, int counted)
    {
        using var room = StudyRoom.WithView("Table");
        var table = room.Get<CoffeTable>(Table);
        room.Find(Table + "/ArrowA").Transform.EulerZ = off;   // arrow A looks due right at the counter with three dots
        table.UpdateCounters();
        Assert.Equal(counted, Count(room, 1));
    }

    [Fact]
    public void A_count_above_the_last_digit_picture_shows_the_last_picture()
    {
        using var room = WithAngles(0, 90, 45, 135);                // three arrows on the counter with three dots
        var table = room.Get<CoffeTable>(Table);
        Assert.Equal(3, Count(room, 1));
        table.digitsSprites = [.. table.digitsSprites.Take(3)];
        room.Find(Table + "/ArrowA").Transform.EulerZ = 90f;
        table.UpdateCounters();
        room.Find(Table + "/ArrowA").Transform.EulerZ = 0f;
        table.UpdateCounters();
        Assert.Equal(3, Count(room, 1));
        Assert.Same(table.digitsSprites[2], room.Get<SpriteRenderer>(Panel + "/CounterY/Digit").sprite);
    }

    [Fact]
    public void The_tap_that_makes_every_counter_right_solves_the_table_once_and_later_taps_do_nothing()
    {
        using var room = WithAngles(315, 225, 45, 90);              // arrows A and D one tap short
        room.Tap(Table + "/ArrowA");                              // tapped in quick succession: A still swings ...
        Assert.False(room.Store.HasKey("p_COFFETABLE_solved"));
        room.Tap(Table + "/ArrowD");                              // ... while D's tap is counted
        Assert.Equal(1, room.Store.GetInt("p_COFFETABLE_solved"));
        Assert.Equal("Open", room.State("study_table"));
        room.Tap(Table + "/ArrowD");
        Assert.Equal(135f, room.Store.GetFloat("p_COFFETABLE_3"), 3);
        Assert.Equal(2, room.Played.Count(c => c == "arrow_turn"));
    }

    [Fact]
    public void Solved_the_arrows_swing_to_the_brass_star_and_back_onto_their_counters_and_the_tray_slides_out()
    {
        using var room = WithAngles(0, 225, 45, 90);
        room.Tap(Table + "/ArrowD");
        var ctrl = room.Get<CoffeTableSolveAnimCtrl>(Table);
        room.Seconds(0.4f);
        Assert.True(ctrl.IsRunning);
        room.Seconds(3f);
        Assert.False(ctrl.IsRunning);
        Assert.Equal(0f, room.Find(Table + "/ArrowA").Transform.EulerZ, 2);
        Assert.Equal(225f, room.Find(Table + "/ArrowB").Transform.EulerZ, 2);
        Assert.Equal(135f, room.Find(Table + "/ArrowD").Transform.EulerZ, 2);
        Assert.False(room.IsOpen("Table"));
        Assert.True(room.Find("Room/CoffeeTray").ActiveSelf);
        Assert.True(room.Find("Room/Mercury").ActiveSelf);
    }

    [Fact]
    public void The_angles_are_kept_in_the_store_and_the_table_looks_the_same_on_the_next_visit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orrery-table-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db")))
            using (var room = new StudyRoom(store, "Table"))
            {
                room.Tap(Table + "/ArrowC");                      // 270 -> 315
                room.Tap(Table + "/ArrowC");                      // -> 0
                room.Tap(Table + "/ArrowA");                      // 180 -> 225
            }
            using (var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db")))
            using (var room = new StudyRoom(store, "Table"))              // the close-up opened again
            {
                Assert.Equal(0f, room.Find(Table + "/ArrowC").Transform.EulerZ, 3);
                Assert.Equal(225f, room.Find(Table + "/ArrowA").Transform.EulerZ, 3);
                Assert.Equal(90f, room.Find(Table + "/ArrowB").Transform.EulerZ, 3);   // never tapped: as designed
                Assert.False(store.HasKey("p_COFFETABLE_1"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
