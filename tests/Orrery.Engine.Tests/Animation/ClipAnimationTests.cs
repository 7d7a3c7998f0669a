/*
 * Checks a player that runs clips by name without a state machine: default clips, stopping, time
 * scale and sampling by hand. Build puts a ClipAnimation beside an EventReceiver on one object,
 * and the tests read that object's local position to see how far a clip has got. RealTimeDriver is
 * updated with the world and feeds its own clock to Sample until the clip no longer plays.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Animation;

/// <summary>Drives a clip by real time while game time may stand still, as a real-time clip player does.</summary>
public class RealTimeDriver : Behaviour
{
    public ClipAnimation? animation;
    public string clipName = "";
    public float progress;
    public int samples;

    protected internal override void Update()
    {
        // The guard ends the sampling once the clip has finished, so samples counts just the
        // frames the clip needed.
        if (animation is null || !animation.IsPlaying(clipName)) return;
        progress += Time.UnscaledDeltaTime;
        animation.Sample(clipName, progress);
        samples++;
    }
}

public class ClipAnimationTests
{
    /// <summary>
    /// Moves 200 units a second, about 3.33 a frame, so a position converts directly to playing
    /// time.
    /// </summary>
    private static AnimationClip Slide() =>
        new AnimationClip("InventoryOpen", 0.5f).AddCurve("", "localPosition.x", new Keyframe(0, 0), new Keyframe(0.5f, 100));

    private static AnimationClip Bob() =>
        new AnimationClip("Bob", 1f, AnimationWrapMode.Loop).AddCurve("", "localPosition.y", new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

    private static (RoomWorld Room, ClipAnimation Animation) Build(Action<ClipAnimation> configure)
    {
        ClipAnimation? animation = null;
        var room = new RoomWorld(s =>
        {
            var bar = s.CreateObject("Bar");
            bar.AddComponent<EventReceiver>();
            animation = bar.AddComponent<ClipAnimation>();
            configure(animation);
        });
        return (room, animation!);
    }

    [Fact]
    public void Plays_by_name_stops_and_reports_what_plays()
    {
        var close = new AnimationClip("InventoryClose", 0.5f).AddCurve("", "localPosition.x", new Keyframe(0, 100), new Keyframe(0.5f, 0));
        var (room, anim) = Build(a =>
        {
            a.playAutomatically = false;
            a.clip = Slide();
            a.clips = [close, Bob()];
        });
        using var _ = room;

        room.Frames(2);
        Assert.False(anim.isPlaying);
        // The default clip comes first, then the clips list in its own order.
        Assert.Equal(["InventoryOpen", "InventoryClose", "Bob"], anim.ClipNames);
        Assert.Equal(0.5f, anim.GetClipLength("InventoryClose"));
        Assert.Equal(0f, anim.GetClipLength("Nope"));
        Assert.False(anim.Play("Nope"));

        Assert.True(anim.Play("InventoryOpen"));
        room.Frames(10);
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("InventoryOpen"));
        Assert.False(anim.IsPlaying("Bob"));
        // With the ten frames before, these make 40, more than the 30 that the 0.5 s clip needs.
        // It ends by itself and leaves the object at its last key.
        room.Frames(30);
        Assert.False(anim.isPlaying);
        Assert.Equal(100f, anim.Transform.LocalPosition.x);

        anim.Play("InventoryClose");
        Assert.Equal(100f, anim.Transform.LocalPosition.x);
        room.Frames(15);
        anim.Play("Bob");
        Assert.False(anim.IsPlaying("InventoryClose"));
        // 200 frames are more than three passes of the 1 s clip, so it is still playing only
        // because it loops.
        room.Frames(200);
        Assert.True(anim.IsPlaying("Bob"));

        anim.Stop();
        var y = anim.Transform.LocalPosition.y;
        room.Frames(10);
        Assert.False(anim.isPlaying);
        Assert.Equal(y, anim.Transform.LocalPosition.y);
    }

    [Fact]
    public void Plays_the_default_clip_each_time_it_is_enabled()
    {
        var (room, anim) = Build(a => a.clip = Slide());
        using var _ = room;
        room.Frames(60);
        Assert.False(anim.isPlaying);

        // Switching on restarts the clip and applies its first key at once: x goes from 100 back
        // to 0 with no frame stepped.
        anim.Enabled = false;
        anim.Enabled = true;

        Assert.True(anim.IsPlaying("InventoryOpen"));
        Assert.Equal(0f, anim.Transform.LocalPosition.x);
    }

    [Fact]
    public void Stands_still_at_time_scale_zero_unless_sampled_by_hand_or_told_to_use_real_time()
    {
        var clip = Slide().AddEvent(0.5f, "Call", "end");
        var (room, anim) = Build(a => a.clip = clip);
        using var _ = room;
        ClipAnimation? realTime = null;
        room.World.Scenes.ActiveScene.CreateObject("Other").AddComponent<ClipAnimation>();
        var other = room.Find("Other");
        realTime = other.GetComponent<ClipAnimation>()!;
        realTime.playAutomatically = false;
        realTime.useUnscaledTime = true;
        realTime.clip = Slide();
        room.World.TimeScale = 0f;
        realTime.Play();

        room.Frames(20);
        Assert.True(anim.isPlaying);
        Assert.Equal(0f, anim.Transform.LocalPosition.x);
        // Twenty frames are a third of a second, which is about 66.7 of the 100 units.
        Assert.InRange(realTime.Transform.LocalPosition.x, 60f, 70f);

        var driver = anim.SceneObject.AddComponent<RealTimeDriver>();
        driver.animation = anim;
        driver.clipName = "InventoryOpen";
        room.Frames(15);
        Assert.InRange(anim.Transform.LocalPosition.x, 45f, 55f);
        room.Frames(30);

        // The driver's clock needs 30 samples of 1/60 s to reach 0.5 s, so the last of the 45
        // frames add none. Sampling a playing clip also fires its events, here the one at the end,
        // once.
        Assert.False(anim.isPlaying);
        Assert.Equal(100f, anim.Transform.LocalPosition.x);
        Assert.Equal(["Call:end"], anim.GetComponent<EventReceiver>()!.calls);
        Assert.Equal(30, driver.samples);
    }

    [Fact]
    public void Sampling_a_clip_that_does_not_play_only_poses()
    {
        // The event at 0.1 s lies before the sampled 0.25 s, yet it must not fire, because the
        // clip is not playing. The pose is half of 100, as 0.25 is half of 0.5.
        var clip = Slide().AddEvent(0.1f, "Ding");
        var (room, anim) = Build(a =>
        {
            a.playAutomatically = false;
            a.clips = [clip];
        });
        using var _ = room;

        Assert.True(anim.Sample("InventoryOpen", 0.25f));
        Assert.False(anim.Sample("Nope", 0.25f));

        Assert.Equal(50f, anim.Transform.LocalPosition.x, 3);
        Assert.False(anim.isPlaying);
        Assert.Empty(anim.GetComponent<EventReceiver>()!.calls);
    }
}
