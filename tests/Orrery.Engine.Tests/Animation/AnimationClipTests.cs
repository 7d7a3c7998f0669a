/*
 * Checks how animation clips evaluate their curves, bind them to objects and members by name, and
 * fire events. Some tests evaluate a curve or sample a clip directly; the others build a small
 * room, let a clip player or an animator run for a number of frames, and then read the objects.
 * The frame counts assume 60 frames a second, so 30 frames are half a second. A log sink collects
 * what is reported, because several tests also count warnings.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Tests.Animation;

public class AnimationClipTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The log is shared by the whole process, while xUnit creates a new instance for each test.
    /// Adding the sink here and removing it in Dispose gives each test its own entries.
    /// </summary>
    public AnimationClipTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>An object "Box" with a child "Lid/Knob", animated by one clip through a clip player.</summary>
    private static (RoomWorld Room, ClipAnimation Player) Play(AnimationClip clip, Action<SceneObject>? decorate = null)
    {
        // Filled in by the scene callback, which has to run while the room is constructed for the
        // return below to hold a player. The caller owns the room and must dispose it.
        ClipAnimation? player = null;
        var room = new RoomWorld(s =>
        {
            var box = s.CreateObject("Box");
            var lid = s.CreateObject("Lid");
            lid.Transform.SetParent(box.Transform, false);
            var knob = s.CreateObject("Knob");
            knob.Transform.SetParent(lid.Transform, false);
            // Runs before the player is added, so the extra components are already on Box when the
            // player receives its clip.
            decorate?.Invoke(box);
            player = box.AddComponent<ClipAnimation>();
            player.clip = clip;
        });
        return (room, player!);
    }

    [Fact]
    public void Curves_land_exactly_on_their_last_keys_when_a_clip_that_plays_once_ends()
    {
        // The curves cover the root (empty path), a child and a grandchild. The y curve ends at
        // 0.35 s, halfway through the clip, to show that a finished curve holds its last value
        // while the others go on.
        var clip = new AnimationClip("Open", 0.7f)
            .AddCurve("", "localPosition.x", new Keyframe(0, 0.1f), new Keyframe(0.7f, 2.7f))
            .AddCurve("", "localPosition.y", new Keyframe(0, -1.3f), new Keyframe(0.35f, 0.3f))
            .AddCurve("Lid", "localEulerAngles.z", new Keyframe(0, 0), new Keyframe(0.7f, 123.456f))
            .AddCurve("Lid/Knob", "localScale.x", new Keyframe(0, 1), new Keyframe(0.7f, 0.333f))
            .AddCurve("Lid/Knob", "localScale.y", new Keyframe(0, 1), new Keyframe(0.7f, 1.7f));
        var (room, player) = Play(clip);
        using var _ = room;
        var box = player.Transform;
        var lid = box.Find("Lid")!;
        var knob = box.Find("Lid/Knob")!;

        room.Frames(21);   // 0.35 s: halfway
        // Halfway from 0.1 to 2.7 is 1.4; the range leaves room for rounding in the accumulated
        // time.
        Assert.InRange(box.LocalPosition.x, 1.35f, 1.45f);
        Assert.Equal(0.3f, box.LocalPosition.y);
        // 51 frames make 0.85 s, well past the clip's 0.7 s.
        room.Frames(30);

        Assert.False(player.isPlaying);
        // Compared without tolerance: the frame that passes the end has to apply the last keys
        // themselves, not a value interpolated just short of them.
        Assert.Equal(2.7f, box.LocalPosition.x);
        Assert.Equal(123.456f, lid.LocalEulerZ);
        Assert.Equal(0.333f, knob.LocalScale.x);
        Assert.Equal(1.7f, knob.LocalScale.y);
        // No curve names z, so writing x and y must leave it alone.
        Assert.Equal(1f, knob.LocalScale.z);
    }

    /// <summary>
    /// At 0.25 the value is halfway from 0 to 10, and at 0.75 halfway from 30 to 40. Times before
    /// the first key or after the last take that key's value, as -1 and 9 show.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.50f, 30f)]   // two keys at one time: the later one wins from then on
    [InlineData(0.75f, 35f)]
    [InlineData(-1.0f, 0f)]
    [InlineData(9.00f, 40f)]
    public void Linear_curves_interpolate_hold_their_ends_and_jump(float time, float expected)
    {
        var curve = new PropertyCurve("", "x", new Keyframe(0, 0), new Keyframe(0.5f, 10), new Keyframe(0.5f, 30), new Keyframe(1, 40));

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Constant_curves_hold_each_key_and_sprite_curves_step()
    {
        var a = new Sprite("a", "a.png", 4, 4);
        var b = new Sprite("b", "b.png", 4, 4);
        var steps = new PropertyCurve("", "x", new Keyframe(0, 1), new Keyframe(0.5f, 2)) { interpolation = CurveInterpolation.Constant };
        var flip = new SpriteCurve("", new SpriteKeyframe(0, a), new SpriteKeyframe(0.5f, b));

        // A key counts from its own time onwards: 0.49 still gives the first value, 0.5 already
        // the second.
        Assert.Equal(1f, steps.Evaluate(0.49f));
        Assert.Equal(2f, steps.Evaluate(0.5f));
        Assert.Same(a, flip.Evaluate(0.49f));
        Assert.Same(b, flip.Evaluate(0.5f));
        // Before the first key a sprite curve shows the first sprite rather than none.
        Assert.Same(a, flip.Evaluate(-3f));
    }

    [Fact]
    public void Sprite_colour_and_active_curves_bind_by_name_on_the_animated_objects()
    {
        var open = new Sprite("open", "open.png", 4, 4);
        var closed = new Sprite("closed", "closed.png", 4, 4);
        // The curves address their targets in different ways: a bare member name, a member on a
        // named component, and the object's own active flag, with an empty component name. For the
        // flag, 1 means on and 0 means off.
        var clip = new AnimationClip("Blink", 1f)
            .AddSpriteCurve("", new SpriteKeyframe(0, closed), new SpriteKeyframe(0.5f, open))
            .AddCurve("", "color.a", new Keyframe(0, 1), new Keyframe(1, 0))
            .AddCurve("", "PropertyTint", "color.g", CurveInterpolation.Linear, new Keyframe(0, 1), new Keyframe(1, 0.25f))
            .AddCurve("Lid", "", "active", CurveInterpolation.Constant, new Keyframe(0, 1), new Keyframe(0.5f, 0));
        var (room, player) = Play(clip, box =>
        {
            box.AddComponent<SpriteRenderer>();
            box.AddComponent<PropertyTint>();
        });
        using var _ = room;
        var renderer = player.GetComponent<SpriteRenderer>()!;
        var lid = player.Transform.Find("Lid")!.SceneObject;

        // One frame in, the clip is still before the keys at 0.5 s, so the closed sprite and the
        // active lid are expected.
        room.Frames(1);
        Assert.Same(closed, renderer.sprite);
        Assert.True(lid.ActiveSelf);
        // 61 frames in all carry the clip past its 1 s end.
        room.Frames(60);

        Assert.Same(open, renderer.sprite);
        Assert.Equal(0f, renderer.color.a);
        // Fading alpha must not disturb the other channels of the colour.
        Assert.Equal(1f, renderer.color.r);
        Assert.Equal(0.25f, player.GetComponent<PropertyTint>()!.Color.g);
        Assert.False(lid.ActiveSelf);
    }

    [Theory]
    [InlineData(typeof(FieldTint))]
    [InlineData(typeof(PropertyTint))]
    public void Colour_channels_bind_to_a_colour_field_or_property(Type component)
    {
        using var room = new RoomWorld(s => s.CreateObject("Tinted").AddComponent(component));
        var tinted = room.Find("Tinted");

        // Samples the clip directly at time 0, with no player and no frames. The single key
        // supplies the value, and only blue may change from the component's starting colour.
        new AnimationClip("Fade").AddCurve("", "color.b", new Keyframe(0, 0.5f)).SampleAnimation(tinted, 0f);

        var c = (Component)tinted.GetComponent(component)!;
        var color = c is FieldTint f ? f.color : ((PropertyTint)c).Color;
        Assert.Equal(new Color(1, 1, 0.5f, 1), color);
    }

    /// <summary>
    /// One key at time 0 hands the value to the member, which converts it to its own type. A whole
    /// number rounds ties to the even side, so 2.5 gives 2 and 3.5 gives 4; a flag is still off at
    /// exactly 0.5 and on at 0.75.
    /// </summary>
    [Theory]
    [InlineData("level", 0.25f, "0.25")]
    [InlineData("count", 2.5f, "2")]            // rounded half to even
    [InlineData("count", 3.5f, "4")]
    [InlineData("lit", 0.75f, "True")]
    [InlineData("lit", 0.5f, "False")]
    [InlineData("depth", 0.5f, "0.5")]
    [InlineData("offset.y", 3f, "3")]           // a struct behind a property: changed and written back
    [InlineData("needle.angle", 45f, "45")]     // a member of an object the component holds
    [InlineData("missing.angle", 1f, "")]       // held object missing: nothing to set
    public void A_curve_sets_any_member_kind_by_name(string property, float value, string expected)
    {
        using var room = new RoomWorld(s => s.CreateObject("Dials").AddComponent<Gauges>());
        var gauges = room.Find("Dials").GetComponent<Gauges>()!;

        new AnimationClip("Set").AddCurve("", property, new Keyframe(0, value)).SampleAnimation(gauges.SceneObject, 0f);

        // Invariant formatting keeps "0.25" from becoming "0,25" under another culture.
        var read = property switch
        {
            "level" => gauges.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "count" => gauges.count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "lit" => gauges.Lit.ToString(),
            "depth" => gauges.depth.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "offset.y" => gauges.Offset.y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "needle.angle" => gauges.needle.angle.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => gauges.missing?.angle.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        Assert.Equal(expected, read);
        // Holds for the missing needle too: a held object that is null is passed over without a
        // warning, unlike a member name that does not exist.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_playing_clip_sets_its_members_each_frame_without_allocating()
    {
        // Covers a colour channel, a struct behind a property and a member of a held object, where
        // boxing or a lookup by name on each frame would show up as allocation.
        var clip = new AnimationClip("Pulse", 1f, AnimationWrapMode.Loop)
            .AddCurve("", "color.a", new Keyframe(0, 1), new Keyframe(1, 0))
            .AddCurve("", "offset.x", new Keyframe(0, 0), new Keyframe(1, 2))
            .AddCurve("", "needle.angle", new Keyframe(0, 0), new Keyframe(1, 90));
        var (room, _) = Play(clip, box =>
        {
            box.AddComponent<SpriteRenderer>();
            box.AddComponent<Gauges>();
        });
        using var __ = room;
        // Warm-up: work done only on the first frames, such as binding the curves and JIT
        // compilation, may allocate and must be over before the measurement.
        room.Frames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 0.5 s to 1.5 s, so the measured stretch includes the loop's wrap at 1 s. The
        // counter covers this thread only.
        room.Frames(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Curves_without_a_target_are_reported_once_and_the_others_still_play()
    {
        // The first curve names a child that does not exist, the second a member that no component
        // has; the third is valid.
        var clip = new AnimationClip("Broken", 0.5f)
            .AddCurve("Nowhere", "localPosition.x", new Keyframe(0, 0), new Keyframe(0.5f, 1))
            .AddCurve("", "glow", new Keyframe(0, 0), new Keyframe(0.5f, 1))
            .AddCurve("", "localPosition.x", new Keyframe(0, 0), new Keyframe(0.5f, 4));
        var (room, player) = Play(clip);
        using var _ = room;

        // 40 frames are about 0.67 s, past the end at 0.5 s.
        room.Frames(40);

        Assert.Equal(4f, player.Transform.LocalPosition.x);
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // One warning for each broken curve over all 40 frames, not one for each frame.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Text.Contains("'Nowhere'") && w.Context == "Box");
        Assert.Contains(warnings, w => w.Text.Contains("'glow'"));
    }

    [Fact]
    public void Events_of_a_looping_clip_fire_on_every_pass_with_their_text()
    {
        // The events sit at the start, the middle and the very end, so the seam between two passes
        // is covered as well.
        var clip = new AnimationClip("Spin", 1f, AnimationWrapMode.Loop)
            .AddEvent(0f, "Ding")
            .AddEvent(0.5f, "Call", "half")
            .AddEvent(1f, "Call", "end");
        var (room, player) = Play(clip, box => box.AddComponent<EventReceiver>());
        using var _ = room;
        var calls = player.GetComponent<EventReceiver>()!.calls;

        room.Frames(1);
        Assert.Equal(["Ding"], calls);
        room.Frames(143);   // up to 2.4 s

        // 144 frames are 2.4 s: two full passes of three events, then the "Ding" that opens the
        // third. Its middle event would come at 2.5 s. At each seam the end event comes before the
        // next start event.
        Assert.Equal(["Ding", "Call:half", "Call:end", "Ding", "Call:half", "Call:end", "Ding"], calls);
    }

    [Fact]
    public void Events_of_a_clip_that_plays_once_fire_once_including_the_one_at_its_end()
    {
        var clip = new AnimationClip("Drop", 0.5f).AddEvent(0f, "Ding").AddEvent(0.5f, "Call", "end").AddEvent(0.5f, "Missing");
        var (room, player) = Play(clip, box => box.AddComponent<EventReceiver>());
        using var _ = room;

        room.Frames(90);
        // The first play ended long ago, 90 frames being 1.5 s against a 0.5 s clip, so this
        // starts it again from the beginning and its events fire a second time.
        player.Play("Drop");
        room.Frames(90);

        Assert.Equal(["Ding", "Call:end", "Ding", "Call:end"], player.GetComponent<EventReceiver>()!.calls);
        // The clip reaches the "Missing" event in both plays, yet it is reported only once.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Missing'"));
    }

    [Fact]
    public void Animator_states_fire_their_clip_events_and_pose_from_the_state()
    {
        var clip = new AnimationClip("Wave", 0.5f)
            .AddCurve("", "localScale.y", new Keyframe(0, 1), new Keyframe(0.5f, 3))
            .AddEvent(0.25f, "Call", "mid");
        var c = new AnimatorController("Waver");
        // The transition is given no condition besides its exit time, so the state leaves by
        // itself once its clip has played. No start state is named; the animator has to begin in
        // "Wave", the first one added.
        c.AddState("Wave", clip).AddTransition(new AnimatorTransition("Rest") { hasExitTime = true });
        c.AddState("Rest");
        Animator? animator = null;
        using var room = new RoomWorld(s =>
        {
            var o = s.CreateObject("Flag");
            o.AddComponent<EventReceiver>();
            animator = o.AddComponent<Animator>();
            animator.runtimeAnimatorController = c;
        });

        // 0.75 s, enough for the 0.5 s clip and the change to "Rest".
        room.Frames(45);

        Assert.Equal("Rest", animator!.CurrentStateName);
        // "Rest" has no clip, so the pose that "Wave" ended on stays.
        Assert.Equal(3f, animator.Transform.LocalScale.y);
        Assert.Equal(["Call:mid"], animator.GetComponent<EventReceiver>()!.calls);
    }
}
