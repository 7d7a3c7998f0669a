using Orrery.Engine.Core;
using Orrery.Game.Puzzles;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Puzzles.UpperRooms;

/// <summary>
/// The Observatory, the Orrery Chamber and the Hall's clock wired wrongly in a copy of the shipped
/// content: each mistake is reported (a located content error, or the puzzle's own line naming the
/// field), nothing throws, and the room goes on: the view with the damaged puzzle opens, and every
/// puzzle of the room can still be finished (through the solve contract, as the designers' tools do).
/// </summary>
public sealed class UpperRoomsConfigTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "orrery-upper-" + Guid.NewGuid().ToString("N"));

    public UpperRoomsConfigTests() => CopyDirectory(PlayRoom.ContentFolder, _copy);

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public static TheoryData<string, string, string, string, string, string> Mistakes() => new()
    {
        {
            "a telescope ring missing", "Observatory",
            "\"segment2_1\": { \"transform\": \"Room/CloseUps/TelescopeCloseUp/Panel/Scope/RingB2\"", "\"segment2_1\": { \"transform\": \"Room/CloseUps/TelescopeCloseUp/Panel/Scope/RingB9\"",
            "ring 'segment2_1' is missing or has no 'transform'; its pair is left out", "obs_view=Telescope"
        },
        {
            "a lock sector missing", "Observatory",
            "\"Room/CloseUps/DoorLockCloseUp/Panel/Lock/Saturn\",\n", "\"Room/CloseUps/DoorLockCloseUp/Panel/Lock/Pluto\",\n",
            "C201 dangling reference", "obs_view=DoorLock"
        },
        {
            "a memory board with a planet too few", "OrreryChamber",
            "\"planetSprites\": [\"sprites/closeups/orrery/planet_jupiter.png\", ", "\"planetSprites\": [",
            "'planetSprites' holds 4 planets for 5 tiles on the left and 5 on the right", "orrery_view=Solar"
        },
        {
            "an order that names a planet not on the board", "OrreryChamber",
            "\"order\": [\"planet_jupiter\",", "\"order\": [\"planet_pluto\",",
            "'order' names 'planet_pluto', not on the board", "orrery_view=Solar"
        },
        {
            "a ring piece missing", "OrreryChamber",
            "\"Room/CloseUps/SolarCloseUp/Panel/Circles/Outer/P7\"]", "\"Room/CloseUps/SolarCloseUp/Panel/Circles/Outer/P9\"]",
            "piece 7 of 'parts' is missing", "orrery_view=Solar"
        },
        {
            "a clock's target that is no time of day", "EntranceHall",
            "\"type\": \"DigitClockTarget\", \"hours\": 10,", "\"type\": \"DigitClockTarget\", \"hours\": 25,",
            "'hours' 25 and 'minutes' 45 are not a time of day", "hall_view=Clock"
        },
        {
            "an unknown field on the telescope", "Observatory",
            "\"type\": \"TelescopePuzzle\",", "\"type\": \"TelescopePuzzle\", \"speedFats\": 200,",
            "C105 unknown field: 'TelescopePuzzle' has no field 'speedFats'; did you mean 'speedFast'?", "obs_view=Telescope"
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_puzzle_wired_wrongly_is_reported_and_the_room_can_still_be_finished(string mistake, string scene, string find, string replace, string reported, string view)
    {
        var file = Path.Combine(_copy, "scenes", scene + ".scene.json");
        var text = File.ReadAllText(file);
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"{mistake}: the shipped {scene} no longer has '{find}'");
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        var (viewKey, viewValue) = (view.Split('=')[0], view.Split('=')[1]);
        var key = (viewKey.StartsWith("hall_", StringComparison.Ordinal) ? "s_CHECKPOINT_EntranceHall" : "s_CHECKPOINT_" + scene) + viewKey;

        using var room = new UpperRoom(scene, _copy, (key, viewValue), ("s_CHECKPOINT_OrreryChamberorrery_arms", "Full"), ("s_CHECKPOINT_OrreryChamberorrery_gear", "Fitted"));
        room.Seconds(2f);

        Assert.Contains(room.Errors(), e => e.Contains(reported, StringComparison.Ordinal));
        Assert.DoesNotContain(room.LogSink.Entries, e => e.Text.Contains("Exception", StringComparison.Ordinal));
        // Every puzzle of the room can still be finished (but a clock told to reach no time of day:
        // its keys still step it, and the error says why it never opens).
        if (scene == "EntranceHall")
        {
            room.Tap("Room/CloseUps/ClockCloseUp/Panel/HourUp");
            Assert.Equal(4, room.Store.GetInt("m_TIMERS_hall_clock_H"));
        }
        foreach (var puzzle in SceneObject.FindAll<ISolvablePuzzle>(includeInactive: true).Where(p => scene != "EntranceHall" || p is not Orrery.Game.Puzzles.Locks.DigitClockTarget))
        {
            puzzle.SolvePuzzle();
            room.Seconds(2.5f);
            Assert.True(puzzle.IsSolved, $"{mistake}: {puzzle.GetType().Name} could not be finished");
        }
        Assert.DoesNotContain(room.LogSink.Entries, e => e.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
