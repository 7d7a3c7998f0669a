/*
 * Checks that a group passes its tilt speed to the chosen knob alone, and that a badly configured
 * group logs its mistakes and falls back to a usable knob. Group builds a two-knob scene in code,
 * lets the test alter the settings before the group is switched on, and returns the running world
 * with its components. The caller must dispose that world.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.Knobs;

/// <summary>A group whose tilt turns one knob at a time, set up wrongly: told in the log, and the tilt still has a knob to turn.</summary>
public sealed class TiltKnobChoiceTests
{
    private static (GameWorld World, TiltKnobChoice Choice, RotationalLock[] Knobs) Group(Action<TiltKnobChoice, RotationalLock[]> configure)
    {
        TiltKnobChoice choice = null!;
        var knobs = new RotationalLock[2];
        var scenes = new CodeSceneSource().Add("Dials", s =>
        {
            for (var i = 0; i < knobs.Length; i++)
            {
                knobs[i] = s.CreateObject("Knob" + i).AddComponent<RotationalLock>();
                knobs[i].id = "knob" + i;
                knobs[i].trackAcceleration = true;
            }
            var group = s.CreateObject("Group");
            // The group stays inactive while its fields are filled, so the component starts only
            // after configure has run and sees the final settings.
            group.SetActive(false);
            choice = group.AddComponent<TiltKnobChoice>();
            choice.knobs = knobs;
            choice.tiltRotation = 45f;
            configure(choice, knobs);
            group.SetActive(true);
        });
        // Tuple elements are evaluated left to right. Creating the world runs the scene builder,
        // which assigns choice, so the world must come first or choice would still be null.
        return (new GameWorld(scenes, "Dials"), choice, knobs);
    }

    [Fact]
    public void Only_the_chosen_knob_gets_the_turning_speed_and_choosing_moves_it()
    {
        var (world, choice, knobs) = Group((_, _) => { });
        using var _ = world;
        Assert.Equal([45f, 0f], knobs.Select(k => k.accelerationRotation));
        choice.Choose(1);
        Assert.Equal([0f, 45f], knobs.Select(k => k.accelerationRotation));
    }

    [Fact]
    public void A_group_set_up_wrongly_tells_each_mistake_and_still_gives_the_tilt_a_knob()
    {
        var (world, choice, knobs) = Group((c, k) =>
        {
            // The empty element counts towards the length, hence "3 knobs" in the marker warning
            // below.
            c.knobs = [k[0], null, k[1]];
            c.markers = [k[0].SceneObject];
            c.chosen = 7;
            k[1].trackAcceleration = false;
        });
        using var _ = world;

        Assert.Contains("TiltKnobChoice: 'knobs' element 1 is none", world.Texts(LogLevel.Error));
        var warnings = world.Texts(LogLevel.Warning);
        Assert.Contains("TiltKnobChoice: the knob 'Knob1' has 'trackAcceleration' off; the tilt never turns it", warnings);
        Assert.Contains("TiltKnobChoice: 'markers' holds 1 markers for 3 knobs; the knobs without one show none", warnings);
        Assert.Contains("TiltKnobChoice: 'chosen' 7 names no knob; the first one is chosen", warnings);
        Assert.Same(knobs[0], choice.Chosen);
        Assert.Equal(45f, knobs[0].accelerationRotation);

        // An index outside the list changes nothing: the knob chosen before keeps the tilt.
        choice.Choose(5);
        Assert.Contains("TiltKnobChoice: there is no knob 5 in 'knobs'", world.Texts(LogLevel.Warning));
        Assert.Same(knobs[0], choice.Chosen);
    }
}
