/*
 * Turns rotary locks with simulated fingers and device tilt, and checks their angles, unlock
 * windows, stored values and the set that lights a lamp once its dials are all in place. The
 * constructor registers this assembly's content types and then loads the room, so a test starts
 * with the dials at their designed angles. Finger tests drag round the centres A, B and C; tilt
 * tests open a separate close-up with OpenTilt, change the reading with Tilt and measure with
 * Turned. The tilt option lives in the shared Options.inst, so tests that depend on it set it
 * first.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Sound;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Puzzles.Knobs;

/// <summary>Dials turned by finger and by tilt in the Dials room, and kept across runs.</summary>
public sealed class KnobTests : IDisposable
{
    /// <summary>
    /// Centres of DialA, DialB and DialC, round which the drag angles are measured; they have to
    /// match the positions in the scene.
    /// </summary>
    private static readonly Vector2 A = new(-3, 0), B = new(0, 0), C = new(3, 0);

    private readonly LibraryFixture _room = new("Knobs");

    public KnobTests()
    {
        // Has to come before the load, so that types from this assembly are known when the scene
        // is read.
        Orrery.Engine.Content.ContentTypes.Register(typeof(KnobTests).Assembly);
        _room.Load("Dials");
    }

    public void Dispose() => _room.Dispose();

    private RotationalLock Dial(string name) => _room.Get<RotationalLock>(name);

    [Fact]
    public void The_room_loads_cleanly_and_the_dials_start_at_their_designed_angles()
    {
        Assert.Empty(_room.ContentReports());
        Assert.Empty(_room.Errors());
        // Later tests add their drags to these starting angles, so changing them in the scene
        // shifts the expected results there too.
        Assert.Equal([0f, 30f, 45f], new[] { "Closeup/DialA", "Closeup/DialB", "Closeup/DialC" }.Select(n => Dial(n).Angle));
        Assert.True(_room.Get<RotationalLocksSet>("Closeup/Set").IsLocked);
        Assert.False(_room.Find("Lamp").ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, -5f, true)]
    [InlineData(0f, 10f, 0f, 5f, true)]
    [InlineData(0f, 10f, 0f, 5.1f, false)]
    [InlineData(0f, 10f, 0f, -5.1f, false)]
    [InlineData(0f, 0f, 0f, 0f, true)]        // no gap: only the exact angle
    [InlineData(0f, 0f, 0f, 0.1f, false)]
    [InlineData(178f, 10f, 0f, -178f, true)]  // the window crosses the wrap at ±180
    [InlineData(0f, 10f, 180f, 177f, true)]   // a second position half a turn away
    [InlineData(0f, 10f, 180f, -176f, true)]
    [InlineData(0f, 10f, 180f, 170f, false)]
    [InlineData(0f, 10f, 0f, 180f, false)]
    public void The_unlock_window_is_centred_on_the_unlock_angle_with_both_ends_included(float unlock, float gap, float second, float angle, bool expected)
    {
        var dial = Dial("Closeup/DialA");
        dial.unlockAngle = unlock;
        dial.unlockAngleGap = gap;
        dial.secondUnlockAngleAddition = second;
        // The gap is the full width, so 10 accepts 5 degrees either side. Across the wrap, 178 and
        // -178 are 4 apart and match. With a second position at 180, -176 is 4 away and passes,
        // while 170 is 10 away and fails.
        Assert.Equal(expected, dial.IsValidAngle(angle));
    }

    [Fact]
    public void A_finger_dragged_round_a_dial_turns_it_and_the_angle_is_stored_when_the_finger_lifts()
    {
        var dial = Dial("Closeup/DialA");
        _room.DragAround(A, 1f, 0f, 60f, lift: false);
        Assert.Equal(60f, dial.Angle, 2);                                   // counter-clockwise is positive
        Assert.False(_room.Store.HasKey("DialsdialA"));                    // not while turning
        _room.DragAround(A, 1f, 60f, 20f, lift: false);                   // a second press is another finger's: ignored
        _room.Up(LibraryFixture.Around(A, 1f, 60f));
        Assert.Equal(60f, _room.Store.GetFloat("DialsdialA"), 2);

        // The last two arguments are start and end angles, and their difference is what turns the
        // dial: 110 - 200 = -90, and 60 - 90 = -30.
        _room.DragAround(A, 1f, 200f, 110f);                              // clockwise, from anywhere round the dial
        Assert.Equal(-30f, dial.Angle, 2);
        Assert.Equal(-30f, _room.Store.GetFloat("DialsdialA"), 2);
    }

    [Fact]
    public void A_second_finger_cannot_take_a_dial_over_while_the_first_turns_it()
    {
        var dial = Dial("Closeup/DialA");
        _room.Down(LibraryFixture.Around(A, 1f, 0f), pointer: 0);
        _room.Move(LibraryFixture.Around(A, 1f, 20f), pointer: 0);
        _room.Down(LibraryFixture.Around(A, 1f, 90f), pointer: 1);
        _room.Move(LibraryFixture.Around(A, 1f, 150f), pointer: 1);
        // The dial holds the first finger's 20 degrees; the second finger's sweep from 90 to 150
        // adds nothing.
        Assert.Equal(20f, dial.Angle, 2);
        Assert.Equal(0, dial.TrackedPointerId);
    }

    [Theory]
    [InlineData("Closeup/DialA", true)]   // leaving the dial ends its drag
    [InlineData("Closeup/DialC", false)]  // this one is set to keep following
    public void A_finger_leaving_the_dial_ends_the_drag_only_when_the_dial_says_so(string name, bool endsOnExit)
    {
        var dial = Dial(name);
        var centre = name.EndsWith('A') ? A : C;
        var start = dial.Angle;
        _room.DragAround(centre, 1f, 0f, 20f, lift: false);
        _room.Move(LibraryFixture.Around(centre, 2f, 30f));               // outside the collider's radius of 1.5
        _room.Move(LibraryFixture.Around(centre, 2f, 40f));
        _room.Up(LibraryFixture.Around(centre, 2f, 40f));
        // DialA stops at 0 + 20, the turn made before the finger left. DialC follows on to 45 + 40
        // = 85, which is still short of its end at 90.
        Assert.Equal(start + (endsOnExit ? 20f : 40f), dial.Angle, 2);
        // The angle is stored in both cases, whether the drag ended by leaving or by lifting.
        Assert.True(_room.Store.HasKey(dial.StoreKey));
    }

    [Fact]
    public void A_chosen_range_stops_the_dial_at_its_ends_and_a_dial_turned_all_the_way_there_unlocks()
    {
        var dial = Dial("Closeup/DialC");
        _room.DragAround(C, 1f, 0f, 120f);
        // 45 + 120 would be 165, so the dial is held at 90, and the next drag, 90 - 250 = -160, at
        // -90. The ends are compared exactly, without a tolerance.
        Assert.Equal(90f, dial.Angle);
        Assert.False(dial.IsLocked);
        _room.DragAround(C, 1f, 0f, -250f);
        Assert.Equal(-90f, dial.Angle);
        Assert.True(dial.IsLocked);
    }

    [Fact]
    public void The_set_tells_its_observers_once_when_the_last_dial_arrives_and_once_when_one_leaves()
    {
        var probe = _room.Get<ProbeActivator>("Closeup/Set");
        var set = _room.Get<RotationalLocksSet>("Closeup/Set");
        Assert.All(probe.seen, Assert.False);                               // the scene's own refreshes
        // Drops what loading reported, so the list below holds just the changes caused by the
        // drags.
        probe.seen.Clear();

        _room.DragAround(A, 1f, 0f, 90f);                                  // into its window
        // DialB unlocks at -45, or half a turn further on at 135, which is reached here.
        _room.DragAround(B, 1f, 0f, 105f);                                 // 30 + 105: the second position
        // Two dials of three are in place, so the set stays locked and its observers hear nothing.
        Assert.True(set.IsLocked);
        Assert.Empty(probe.seen);
        _room.DragAround(C, 1f, 0f, 60f);                                  // 45 + 60, stopped at 90
        Assert.Equal([true], probe.seen);
        Assert.True(_room.Find("Lamp").ActiveSelf);

        // Moving inside the window leaves the set's state unchanged, so no second notice may
        // arrive.
        _room.DragAround(A, 1f, 0f, 4f);                                   // 94: still inside
        Assert.Equal([true], probe.seen);
        _room.DragAround(A, 1f, 0f, 10f);                                  // 104: out
        Assert.Equal([true, false], probe.seen);
        Assert.False(_room.Find("Lamp").ActiveSelf);
    }

    [Fact]
    public void Dials_come_back_where_they_were_left_after_the_game_is_quit_and_the_lock_state_follows()
    {
        using var folder = new LibraryFixture.TempFolder();
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, "prefs.db"));
        // Disposal runs in reverse order: the room first, then its store, then the folder that
        // holds the database file.
        using var room = new LibraryFixture("Knobs", store);
        room.Load("Dials");
        room.DragAround(A, 1f, 0f, 90f);
        // 30 - 75 = -45, the first of DialB's two positions, so the set opens from there as well
        // as from 135.
        room.DragAround(B, 1f, 0f, -75f);
        room.DragAround(C, 1f, 0f, 60f);
        Assert.True(room.Find("Lamp").ActiveSelf);

        room.Restart("Dials");
        Assert.Equal(90f, room.Get<RotationalLock>("Closeup/DialA").Angle, 2);
        Assert.Equal(-45f, room.Get<RotationalLock>("Closeup/DialB").Angle, 2);
        Assert.Equal(90f, room.Get<RotationalLock>("Closeup/DialC").Angle, 2);
        Assert.False(room.Get<RotationalLocksSet>("Closeup/Set").IsLocked);
        Assert.True(room.Find("Lamp").ActiveSelf);
        // No notice after the restart may say locked, not even a brief one sent before the stored
        // angles are applied.
        Assert.All(room.Get<ProbeActivator>("Closeup/Set").seen, Assert.True);
    }

    [Fact]
    public void Two_dials_with_one_id_share_one_stored_angle()
    {
        _room.DragAround(A, 1f, 0f, 50f);
        var other = Dial("Closeup/DialB");
        other.id = "dialA";
        // The dial already set itself up at 30 when the room loaded, so it must be forced to read
        // the store again under its new id.
        other.Initialize(force: true);
        Assert.Equal(50f, other.Angle, 2);
    }

    [Fact]
    public void The_solve_contract_turns_every_dial_into_its_window_and_stores_the_angles()
    {
        ISolvablePuzzle puzzle = _room.Get<RotationalLocksSet>("Closeup/Set");
        // The puzzle key is also the prefix of the stored angles: "Dials" and the id "dialA" give
        // "DialsdialA".
        Assert.Equal("Dials", puzzle.PuzzleKey);
        Assert.False(puzzle.SolvableByHint);
        Assert.False(puzzle.IsSolved);

        puzzle.SolvePuzzle();

        Assert.True(puzzle.IsSolved);
        Assert.True(_room.Find("Lamp").ActiveSelf);
        // DialB is sent to its first position, -45, not to 135. The angles are stored although no
        // finger was lifted.
        Assert.Equal([90f, -45f, 90f], new[] { "DialsdialA", "DialsdialB", "DialsdialC" }.Select(k => _room.Store.GetFloat(k)));
    }

    // ---- tilt ----

    private RotationalLock OpenTilt(float reading, bool tiltOption = true)
    {
        // Option and reading are set, and a frame run, before the close-up opens, because the
        // reading at opening becomes the rest position against which later tilts are measured.
        Options.inst.useAccelerometer.Value = tiltOption;
        _room.Input.SetAcceleration(new Vector3(reading, 0, -1));
        _room.Frames();
        _room.Find("TiltCloseup").SetActive(true);
        _room.Frames();
        return Dial("TiltCloseup/TiltDial");
    }

    private void Tilt(float x) => _room.Input.SetAcceleration(new Vector3(x, 0, -1));

    /// <summary>Degrees turned over the given seconds, across the wrap.</summary>
    private float Turned(RotationalLock dial, float seconds)
    {
        var total = 0f;
        var last = dial.Angle;
        // The small margin keeps rounding in the summed steps from adding one frame too many.
        for (var t = 0f; t < seconds - 1e-4f; t += LibraryFixture.Step)
        {
            _room.Frames();
            // Adding up the short way between frames keeps the count right across the wrap: from
            // -170 to 170 counts as -20, not 340. A dial must turn less than 180 degrees per frame
            // for this to hold.
            total += Mathx.DeltaAngle(last, dial.Angle);
            last = dial.Angle;
        }
        return total;
    }

    [Fact]
    public void Held_as_when_the_close_up_opened_the_dial_stays_still_and_a_steady_tilt_turns_it_at_its_settled_speed()
    {
        var dial = OpenTilt(0.1f);
        Assert.True(dial.IsTrackingTilt);
        Assert.Equal(0f, Turned(dial, 2f));

        Tilt(0.3f);                                                          // 0.2 from the first reading
        _room.Seconds(8f);                                                   // the signal settles at 0.6
        // 0.6 x 60 is 36 degrees a second, so two seconds give -72, compared to the whole degree.
        // The wait before it keeps the slower run-up out of the measurement.
        Assert.Equal(-0.6f * 60f * 2f, Turned(dial, 2f), 0);                  // a positive tilt turns towards smaller angles
    }

    [Fact]
    public void Tilting_past_the_band_drags_the_reference_so_coming_back_turns_the_dial_the_other_way()
    {
        var dial = OpenTilt(0f);
        Tilt(0.6f);
        _room.Seconds(3f);
        // The reference was pulled towards 0.6, so a level reading now lies below it, the signal
        // turns negative and the angle grows.
        Tilt(0f);
        _room.Seconds(3f);
        Assert.True(Turned(dial, 1f) > 30f);                                 // about 0.8 x 60 per second, backwards
    }

    [Fact]
    public void A_wide_band_keeps_the_reference_so_a_released_key_lets_the_dial_settle()
    {
        // Set while the close-up is still closed, so the values are in place when tilt tracking
        // starts. A band of 2 is wider than the 0.5 tilt used here, so the reference stays at 0.
        Dial("TiltCloseup/TiltDial").tiltReferenceBand = 2f;
        Dial("TiltCloseup/TiltDial").accelerationThreshold = 0.05f;
        Dial("TiltCloseup/TiltDial").accelerationSensitivity = 5f;
        var dial = OpenTilt(0f);
        Tilt(0.5f);                                                          // what a held arrow key gives
        Assert.True(Turned(dial, 2f) < -60f);
        Tilt(0f);
        _room.Seconds(2f);
        // Exactly zero is expected, so the two seconds before must be long enough for the signal
        // to die away completely.
        Assert.Equal(0f, Turned(dial, 2f));
    }

    [Fact]
    public void The_tilt_acts_only_while_the_close_up_is_open_and_the_tilt_option_is_on()
    {
        Options.inst.useAccelerometer.Value = true;
        var dial = Dial("TiltCloseup/TiltDial");
        Tilt(0.3f);
        _room.Seconds(2f);
        Assert.Equal(0f, dial.Angle);                                        // closed: never set up, never turned

        dial = OpenTilt(0f, tiltOption: false);
        Tilt(0.3f);
        Assert.Equal(0f, Turned(dial, 2f));
        // Switching the option on takes effect in the open close-up, with no need to reopen it.
        Options.inst.useAccelerometer.Value = true;
        Assert.True(Turned(dial, 2f) < -5f);

        _room.Find("TiltCloseup").SetActive(false);
        Assert.False(dial.IsTrackingTilt);
        var stored = _room.Store.GetFloat("Dialstilt");
        // Closing stores the angle without a finger being lifted, which is the other moment a dial
        // has to be saved.
        Assert.Equal(dial.Angle, stored);                                   // switched off: the angle is kept
        _room.Seconds(2f);
        Assert.Equal(stored, dial.Angle);

        _room.Find("TiltCloseup").SetActive(true);                           // reopened at the same tilt: that is the new rest
        _room.Frames();
        // The reading is still 0.3, the tilt that turned the dial before closing; now it is the
        // rest position and causes no turn.
        Assert.Equal(0f, Turned(dial, 1f));
    }

    [Fact]
    public void The_turning_sound_is_silent_when_the_dial_opens_heard_while_it_turns_and_fades_when_it_stops()
    {
        var dial = OpenTilt(0f);
        var sound = _room.Get<AudioSource>("TiltCloseup/TiltDial");
        Assert.Equal(0f, sound.volume);                                      // the scene's 0.8 is replaced on enabling
        Tilt(0.3f);
        // Long enough for both the signal and the volume to rise, as the full volume is compared
        // exactly.
        _room.Seconds(3f);
        Assert.Equal(1f, sound.volume);
        Assert.True(sound.pitch < 0.7f);                                    // slow turning: low pitch, never below 0.5
        Assert.True(sound.pitch >= 0.5f);
        dial.trackAcceleration = false;                                      // ends the tilt routine
        // Gives the sound time to fade to exactly zero after the routine has ended, so the fade
        // cannot depend on tilt tracking.
        _room.Seconds(1f);
        Assert.False(dial.IsTrackingTilt);
        Assert.Equal(0f, sound.volume);
    }
}
