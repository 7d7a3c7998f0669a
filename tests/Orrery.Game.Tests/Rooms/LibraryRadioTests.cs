/*
 * Plays the shipped Library room through its wireless set, feeding in tilt readings and taps and
 * reading back dial angles, ring markers, volumes and stored progress. Each test calls Enter
 * first, because the other helpers reach the room through the _room field it fills. Three tests
 * compare angles around a tilt: with the set open, closed, and with the option off. The last one
 * sets the angles directly and follows the sound and the wave to the solution.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Cameras;
using Orrery.Engine.Rendering;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Puzzles;

namespace Orrery.Game.Tests.Rooms;

/// <summary>
/// The Library's wireless set as it ships: the tilt (the desktop's keys and stick feed it) turns the
/// dial last taken hold of, and only while the set's close-up is open and the tilt option is on.
/// </summary>
public sealed class LibraryRadioTests : IDisposable
{
    private const string Dials = "Room/Closeups/RadioCloseup/Panel/Dials";
    private static readonly Vector3 Level = new(0f, 0f, -1f);
    /// <summary>
    /// A unit vector 30 degrees away from Level (sin 30 = 0.5 on x, cos 30 = 0.866 on z), so the
    /// direction of the pull changes but not its strength.
    /// </summary>
    private static readonly Vector3 TiltedRight = new(0.5f, 0f, -0.866f);

    private readonly MemoryPreferenceStore _store = new();
    private LibraryFixture? _room;

    public void Dispose() => _room?.Dispose();

    /// <summary>
    /// The stored view decides whether the room starts with the radio's close-up open ("Radio") or
    /// closed ("Room"), so the store is filled before Load. The tilt option and a level reading are
    /// set before it too, so the first frames already run under them.
    /// </summary>
    private LibraryFixture Enter(string view, bool tilt = true)
    {
        _store.SetString("s_CHECKPOINT_dynamo_power", "On");
        _store.SetString("s_CHECKPOINT_Librarylibrary_view", view);
        _room = LibraryFixture.Shipped(_store);
        Options.inst.useAccelerometer.Value = tilt;
        _room.Input.SetAcceleration(Level);
        _room.Load("Library");
        _room.Seconds(0.2f);
        return _room;
    }

    private RotationalLock Dial(string name) => _room!.Get<RotationalLock>($"{Dials}/{name}");

    private (float Height, float Width, float Position) Angles() => (Dial("Height").Angle, Dial("Width").Angle, Dial("Position").Angle);

    private void Tilt(float seconds)
    {
        _room!.Input.SetAcceleration(TiltedRight);
        _room.Seconds(seconds);
        // Level again for a second before any angle is read, so the figures compared include
        // whatever turning runs on after the tilt ends.
        _room.Input.SetAcceleration(Level);
        _room.Seconds(1f);
    }

    private void TapDial(string name)
    {
        var at = Camera.Main!.WorldToScreenPoint(_room!.Find($"{Dials}/{name}").Transform.Position);
        _room.Tap(new Vector2(at.x + 12f, at.y));
    }

    [Fact]
    public void A_tilt_turns_only_the_dial_last_taken_hold_of_and_its_ring_shows_which()
    {
        var room = Enter("Radio");
        // Nothing has been touched yet, so this pins the height dial as the one chosen at the
        // start.
        Assert.True(room.Find($"{Dials}/HeightChosen").ActiveSelf);
        var before = Angles();

        Tilt(1f);
        var afterFirst = Angles();
        // The signed shortest turn is measured, so crossing zero does no harm: from 10 to 340
        // counts as -30, not 330. The other two dials are compared exactly, because they must not
        // move at all.
        Assert.True(Mathx.DeltaAngle(before.Height, afterFirst.Height) < -20f, $"the height dial turned from {before.Height} to {afterFirst.Height}");
        Assert.Equal(before.Width, afterFirst.Width);
        Assert.Equal(before.Position, afterFirst.Position);

        TapDial("Position");
        Assert.True(room.Find($"{Dials}/PositionChosen").ActiveSelf);
        Assert.False(room.Find($"{Dials}/HeightChosen").ActiveSelf);
        Tilt(1f);
        var afterSecond = Angles();
        Assert.Equal(afterFirst.Height, afterSecond.Height);
        Assert.True(Mathx.DeltaAngle(afterFirst.Position, afterSecond.Position) < -20f, $"the position dial turned from {afterFirst.Position} to {afterSecond.Position}");
        Assert.Empty(room.Errors());
    }

    [Fact]
    public void With_the_radio_closed_a_tilt_turns_no_dial_and_the_dials_open_where_they_were()
    {
        var room = Enter("Room");
        var before = Angles();
        Tilt(1.5f);

        room.Tap(Camera.Main!.WorldToScreenPoint(room.Find("Room/Radio/RadioSilent").Transform.Position));
        room.Frames(2);
        Assert.True(room.Find("Room/Closeups/RadioCloseup").ActiveInHierarchy);
        Assert.Equal(before, Angles());
    }

    [Fact]
    public void With_the_tilt_option_off_no_ring_shows_and_a_tilt_turns_nothing()
    {
        var room = Enter("Radio", tilt: false);
        var before = Angles();
        Tilt(1f);
        Assert.Equal(before, Angles());
        Assert.DoesNotContain(new[] { "HeightChosen", "WidthChosen", "PositionChosen" }, m => room.Find($"{Dials}/{m}").ActiveSelf);
    }

    [Fact]
    public void The_hiss_clears_into_the_tone_and_the_wave_turns_gold_as_the_dials_come_home()
    {
        var room = Enter("Radio");
        var noise = room.Get<AudioSource>("Room/Closeups/RadioCloseup/Panel/Dials/Noise");
        var tone = room.Get<AudioSource>("Room/Closeups/RadioCloseup/Panel/Dials/Tone");
        var wave = room.Get<SpriteRenderer>("Room/Closeups/RadioCloseup/Panel/Screen/Wave");
        Assert.True(noise.isPlaying && tone.isPlaying);
        Assert.True(noise.volume > 0.99f && tone.volume < 0.01f, $"detuned: noise {noise.volume}, tone {tone.volume}");

        Dial("Height").SetAngle(60f);
        Dial("Width").SetAngle(-90f);
        Dial("Position").SetAngle(60f);                 // two home, the third 48 degrees off
        room.Frames(1);
        var (nearNoise, nearTone) = (noise.volume, tone.volume);
        // The two sounds cross-fade: their volumes must add up to 1 within 0.0001, with the tone
        // already the louder while one dial is still off.
        Assert.True(nearTone > 0.5f && nearTone < 1f && Math.Abs(nearNoise + nearTone - 1f) < 1e-4f, $"nearly: noise {nearNoise}, tone {nearTone}");

        // The last dial is home at 108. A single frame must then bring the volumes to exactly 0
        // and 1, colour the wave and store the solution.
        Dial("Position").SetAngle(108f);
        room.Frames(1);
        Assert.Equal((0f, 1f), (noise.volume, tone.volume));
        Assert.Equal(new Color(1f, 0.847f, 0.416f, 1f).ToString(), wave.color.ToString());
        Assert.Equal("Tuned", _store.GetString("s_CHECKPOINT_Librarylibrary_radio", ""));
    }
}
