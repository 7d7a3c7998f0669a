/*
 * Holds tilt keys for seconds of simulated time and checks how far a RotationalLock turns. The
 * constructor configures the knob, switches the accelerometer option on and loads the scene. Each
 * test then sets a key on the feed and lets Seconds run the frames, feed before world, because the
 * tilt builds up and fades over many of them.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Desktop.Tests;

/// <summary>The desktop's tilt stand-ins (held arrow keys) turning a tilt knob through the real input feed.</summary>
public sealed class KnobTiltTests : IDisposable
{
    private readonly World _world;
    private readonly InputFeed _feed;
    private RotationalLock _knob = null!;

    public KnobTiltTests()
    {
        QuestStatics.ResetForNewWorld();
        Prefs.Store = new MemoryPreferenceStore();
        var scenes = new CodeSceneSource().Add("Dials", s =>
        {
            _knob = s.CreateObject("Knob").AddComponent<RotationalLock>();
            _knob.id = "knob";
            _knob.trackAcceleration = true;
            _knob.accelerationRotation = 90f;
            // The settings the knob reference gives for keys and sticks, which spring back to rest.
            _knob.tiltReferenceBand = 2f;
            _knob.accelerationThreshold = 0.05f;
            _knob.accelerationSensitivity = 4f;
        });
        _world = new World(scenes);
        _feed = new InputFeed(InputState.Of(_world));
        Options.inst.useAccelerometer.Value = true;
        _world.Scenes.LoadScene("Dials");
        Seconds(0.1f);
    }

    public void Dispose()
    {
        _world.Dispose();
        QuestStatics.ResetForNewWorld();
    }

    private void Seconds(float s)
    {
        // Two seconds come to about 120 frames. The sum of 1/60 steps is rounded, so the count may
        // be one off, and no test relies on it exactly.
        for (var t = 0f; t < s; t += 1f / 60f)
        {
            _feed.BeforeFrame(1f / 60f);
            _world.Step(1f / 60f);
        }
    }

    [Theory]
    [InlineData(Key.Right, -1)]   // tilted right: clockwise
    [InlineData(Key.A, 1)]        // tilted left: counter-clockwise
    public void A_held_tilt_key_turns_the_knob_and_letting_go_lets_it_settle(Key key, int sign)
    {
        _feed.Key(key, true);
        Seconds(2f);
        var turned = _knob.Angle;
        // Multiplying by the sign lets one test serve both directions: a right tilt has to bring
        // the angle below -45, a left tilt above 45.
        Assert.True(sign * turned > 45f, $"turned {turned}");
        _feed.Key(key, false);
        Seconds(2f);
        var settled = _knob.Angle;
        Seconds(2f);
        // The two values are compared exactly, so after the first two seconds without a key even a
        // slow drift would fail.
        Assert.Equal(settled, _knob.Angle);
    }

    [Fact]
    public void With_the_tilt_option_off_the_keys_leave_the_knob_alone()
    {
        // The knob was loaded with the option on, so this also shows that the option takes effect
        // while the scene is running.
        Options.inst.useAccelerometer.Value = false;
        _feed.Key(Key.Right, true);
        Seconds(2f);
        Assert.Equal(0f, _knob.Angle);
    }
}
