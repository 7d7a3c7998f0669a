/*
 * Plays the radio puzzle through pointer drags and through its hint, and checks the wave, the
 * sounds, the events and the stored angles. The constructor loads the "Radio" scene for each test,
 * so each starts from the designed angles: height 0, width 0, position 90. The marks are 60, -120
 * and 0. Tests reach them by dragging round the knob centres or by calling Solve, which animates
 * while the close-up is open and sets the knobs at once while it is closed. Time passes only when
 * the fixture steps frames.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.Knobs;

/// <summary>The radio room: three knobs tune a wave, heard and seen, and a hint turns them home.</summary>
public sealed class RadioTests : IDisposable
{
    /// <summary>
    /// World centres of the three knobs, round which the drags run.
    /// </summary>
    private static readonly Vector2 Height = new(-3, -2), Width = new(0, -2), Position = new(3, -2);

    private readonly LibraryFixture _room = new("Knobs");

    public RadioTests()
    {
        // Makes the component types of the test assembly known to the loader. This must precede
        // Load, which creates the components that the scene file names.
        Orrery.Engine.Content.ContentTypes.Register(typeof(RadioTests).Assembly);
        _room.Load("Radio");
    }

    public void Dispose() => _room.Dispose();

    private Radio Radio => _room.Get<Radio>("Closeup/Radio");

    private Transform Wave => _room.Find("Closeup/Wave").Transform;

    private void TuneByHand()
    {
        // A knob turns by the angle the pointer sweeps, not to the pointer's own angle. The
        // position knob starts at 90, so a sweep of -90 leaves it at 0.
        _room.DragAround(Height, 1f, 0f, 60f);
        _room.DragAround(Width, 1f, 0f, -120f);
        _room.DragAround(Position, 1f, 0f, -90f);
    }

    [Fact]
    public void The_knobs_move_and_stretch_the_wave()
    {
        Assert.Empty(_room.ContentReports());
        Assert.Equal([], _room.Warnings());
        // Start: height and width knobs at 0, the position knob at 90 (half of its travel to the right).
        Assert.Equal(new Vector3(2.5f * 0.5f, 2, 0), Wave.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), Wave.LocalScale);

        TuneByHand();
        Assert.Equal(new Vector3(0, 2, 0), Wave.LocalPosition);
        // Each scale is the knob's angle over 180, added to 1.5: 60 gives about 1.833 in height
        // and -120 gives about 0.833 in width.
        Assert.Equal(60f / 180f + 1.5f, Wave.LocalScale.y, 3);
        Assert.Equal(-120f / 180f + 1.5f, Wave.LocalScale.x, 3);
        Assert.False(Radio.IsLocked);
        Assert.True(_room.Find("Lamp").ActiveSelf);
    }

    [Fact]
    public void The_hum_rises_while_the_wave_changes_and_falls_three_times_slower_when_it_rests()
    {
        var hum = _room.Get<AudioSource>("Closeup/Hum");
        Assert.Equal(0.5f, hum.volume);
        _room.DragAround(Height, 1f, 0f, 90f, lift: false);                // 9 frames of turning
        // The drag makes 90 / 10 = 9 moves of one frame each. At 60 frames a second and a rise of
        // 2 a second, the volume goes from 0.5 to 0.8, and the nine resting frames below take back
        // a third of that, down to 0.7.
        Assert.Equal(0.5f + 9 * LibraryFixture.Step * 2f, hum.volume, 3);
        var top = hum.volume;
        _room.Frames(9);                                                    // the finger rests
        Assert.Equal(top - 9 * LibraryFixture.Step * 2f / 3f, hum.volume, 3);
        // Two seconds is longer than the rest of the fall needs, so this shows that the volume
        // stops at 0.5.
        _room.Seconds(2f);
        Assert.Equal(0.5f, hum.volume);
    }

    [Fact]
    public void The_tuning_quality_rises_to_one_as_the_knobs_reach_their_marks_and_drives_noise_tone_and_colour()
    {
        var heard = new List<float>();
        Radio.onTuningChanged.AddListener(heard.Add);
        var noise = _room.Get<AudioSource>("Closeup/Noise");
        var tone = _room.Get<AudioSource>("Closeup/Tone");
        var wave = _room.Get<SpriteRenderer>("Closeup/Wave");
        var start = Radio.TuningQuality;
        // Height 55 off, width 115 off, position 85 off, less each half window of 5.
        Assert.Equal((1 - 55f / 180) * (1 - 115f / 180) * (1 - 85f / 180), start, 4);
        Assert.Equal(1 - start, noise.volume, 4);
        Assert.Equal(start, tone.volume, 4);

        _room.DragAround(Height, 1f, 0f, 60f);
        var afterOne = Radio.TuningQuality;
        Assert.True(afterOne > start);
        _room.DragAround(Width, 1f, 0f, -120f);
        _room.DragAround(Position, 1f, 0f, -90f);
        // Exactly 1 can be expected although the drags use rounded sines and cosines, because an
        // angle inside the window counts as no distance at all.
        Assert.Equal(1f, Radio.TuningQuality);
        Assert.Equal(0f, noise.volume);
        Assert.Equal(1f, tone.volume);
        Assert.Equal(Radio.tunedColor, wave.color);
        Assert.Equal(1f, heard[^1]);
        Assert.Contains(afterOne, heard);
        Assert.Equal(heard.Count, heard.Distinct().Count());               // raised only on a change
    }

    [Fact]
    public void Solving_turns_the_knobs_one_after_the_other_then_unlocks_stores_and_tells_the_room()
    {
        var events = new List<string>();
        Radio.onSolveAnimStart.AddListener(() => events.Add("start"));
        Radio.onSolveAnimEnd.AddListener(() => events.Add("end"));
        var probe = _room.Get<ProbeActivator>("Closeup/Radio");
        // Drops what the probe recorded while the scene loaded, so that only notices caused by
        // solving are left to check.
        probe.seen.Clear();
        var height = _room.Get<RotationalLock>("Closeup/Height");
        var width = _room.Get<RotationalLock>("Closeup/Width");

        Assert.True(((ISolvablePuzzle)Radio).SolvableByHint);
        Radio.Solve();
        Assert.Equal(["start"], events);
        _room.Seconds(0.25f);                                               // 120 degrees a second: the first knob is 60 away
        // A frame turns the knob 2 degrees, so 16 steps make 32. The width knob waits until the
        // height knob has reached 60.
        Assert.Equal(32f, height.Angle, 3);                                 // 15 frames, and the step made at the call
        Assert.Equal(0f, width.Angle);
        Radio.Solve();                                                      // ignored while it runs
        _room.Seconds(0.5f);
        Assert.True(width.Angle < 0f);
        Assert.Empty(probe.seen);                                           // the knobs are turned directly, no notices yet

        // The whole way is 60 + 120 + 90 = 270 degrees, or 2.25 seconds of turning, well within
        // the 3.75 seconds stepped by now.
        _room.Seconds(3f);
        Assert.Equal(["start", "end"], events);
        Assert.False(Radio.IsLocked);
        Assert.Equal([true], probe.seen);
        Assert.True(((ISolvablePuzzle)Radio).IsSolved);
        Assert.Equal([60f, -120f, 0f], new[] { "RadioradioHeight", "RadioradioWidth", "RadioradioPos" }.Select(k => _room.Store.GetFloat(k)));
    }

    [Fact]
    public void Closing_the_radio_during_the_solving_animation_stops_it_where_it_is()
    {
        var height = _room.Get<RotationalLock>("Closeup/Height");
        var ended = 0;
        Radio.onSolveAnimEnd.AddListener(() => ended++);
        Radio.Solve();
        _room.Seconds(0.25f);
        _room.Find("Closeup").SetActive(false);
        Assert.False(Radio.IsSolveAnimRunning);
        var stopped = height.Angle;
        Assert.Equal(stopped, _room.Store.GetFloat("RadioradioHeight"));     // the knob stored itself on closing
        _room.Find("Closeup").SetActive(true);
        _room.Seconds(1f);
        Assert.Equal(stopped, height.Angle);
        Assert.Equal(0, ended);

        Radio.Solve();                                                      // a new call starts over
        // The height knob goes on from where it stopped, which leaves about 240 degrees, or two
        // seconds of turning.
        _room.Seconds(4f);
        Assert.Equal(1, ended);
        Assert.False(Radio.IsLocked);
    }

    [Fact]
    public void A_hint_taken_while_the_radio_is_closed_sets_the_knobs_at_once_and_keeps_them()
    {
        var radio = Radio;
        _room.Find("Closeup").SetActive(false);
        // No frame is stepped after this call, so the unlocking, the lamp and the stored angles
        // must all be done when it returns.
        radio.Solve();
        Assert.False(radio.IsLocked);
        Assert.True(_room.Find("Lamp").ActiveSelf);
        Assert.Empty(_room.Errors());
        Assert.Equal(-120f, _room.Store.GetFloat("RadioradioWidth"));
    }
}
