/*
 * Checks that knobs, a knob set and a radio with faulty settings report their mistakes in the log
 * and still work. The tests share the "Miswired" scene but not a room: xUnit builds a new instance
 * of the class for each test, and Dispose ends its world. A test loads the scene, reads the log or
 * turns knobs through the fixture, then checks angles and lock states.
 */
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.Knobs;

/// <summary>Knobs set up wrongly in their scene file: told in the log, and the room goes on.</summary>
public sealed class MiswiredKnobTests : IDisposable
{
    private readonly LibraryFixture _room = new("Knobs");

    public void Dispose() => _room.Dispose();

    [Fact]
    public void Each_mistake_is_told_once_with_its_field_and_the_rest_of_the_room_works()
    {
        _room.Load("Miswired");

        Assert.Contains(_room.ContentReports(), r => r.Contains("C201") && r.Contains("NoSuchKnob"));
        // The content loader's C201 report is among the errors too, so it is filtered out here.
        // Sorting frees the comparison from the order of logging.
        Assert.Equal(
            [
                "RotationalLock: 'unlockAngle' 150 cannot be reached within 'angleRange' -90 … 90; the knob can never unlock",
                "RotationalLocksSet: 'locks' element 1 is none; the set follows the other knobs",
            ],
            _room.Errors().Where(e => !e.Contains("C201")).Order());
        var warnings = _room.Warnings();
        Assert.Contains("RotationalLock: 'id' is empty; the angle is stored under the scene name alone and shared with every knob without an id", warnings);
        Assert.Contains("Radio: 'locks' holds 2 knobs; the radio is made for three, and its solving animation turns those it has", warnings);
        Assert.Contains("Radio: 'wave' is not set; the knobs move no wave", warnings);
        Assert.Equal(warnings.Count, warnings.Distinct().Count());

        var set = _room.Get<RotationalLocksSet>("Gappy");
        Assert.True(set.IsLocked);
        _room.Get<RotationalLock>("Nameless").SetAngle(0f);
        Assert.True(set.IsLocked);                                          // the fenced knob still holds it
    }

    [Fact]
    public void A_radio_whose_unlock_angle_is_written_past_half_a_turn_still_finishes_its_solving_animation()
    {
        _room.Load("Miswired");
        var radio = _room.Get<Radio>("SmallRadio");
        var ended = false;
        radio.onSolveAnimEnd.AddListener(() => ended = true);

        radio.Solve();
        _room.Seconds(6f);

        Assert.True(ended);
        Assert.False(radio.IsLocked);
        Assert.Equal(-90f, _room.Get<RotationalLock>("Far").Angle, 3);     // 270 on the circle
        Assert.Equal(10f, _room.Get<RotationalLock>("Near").Angle, 3);
    }

    [Fact]
    public void A_stored_angle_that_is_not_a_number_gives_the_designed_angle_and_a_warning()
    {
        // The key is the scene name followed by the knob's id. The value must be in the store
        // before Load, because the knob takes its angle from there as the scene starts.
        _room.Store.SetFloat("Miswiredfar", float.NaN);
        _room.Load("Miswired");
        var far = _room.Get<RotationalLock>("Far");
        Assert.Equal(0f, far.Angle);
        Assert.Contains(_room.Warnings(), w => w.Contains("'Miswiredfar'"));
        // SetAngle refuses NaN as well, and the angle stays at 0.
        far.SetAngle(float.NaN);
        Assert.Equal(0f, far.Angle);
    }
}
