/*
 * Checks an animator's state machine: conditions on bools, integers and triggers, any-state
 * transitions, exit times, controller swaps, switching off and on, direct play calls and
 * controller validation. A typical test describes a controller in code, has Build put it on one
 * object in a RoomWorld, changes parameters between frames, steps frames of 1/60 s and compares
 * the current state name with the callbacks StateLog recorded. Parameter changes act when a frame
 * is stepped, while Play acts at once. Warnings are read from a log sink that each test instance
 * registers and removes again on disposal.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so a test starts with an
    /// empty sink and can count warnings exactly.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public AnimatorTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    private static AnimatorTransition When(string to, string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new(to, new AnimatorCondition(parameter, mode, threshold));

    /// <summary>A door: Closed ⇄ Open on the bool "IsOpen".</summary>
    private static AnimatorController Door()
    {
        // No default state is named, so the animator starts in Closed, the first state added.
        var c = new AnimatorController("Door").AddBool("IsOpen");
        c.AddState("Closed").AddTransition(When("Open", "IsOpen", AnimatorConditionMode.If));
        c.AddState("Open").AddTransition(When("Closed", "IsOpen", AnimatorConditionMode.IfNot));
        return c;
    }

    /// <summary>
    /// The scene loads inside the RoomWorld constructor, so the callback has filled both captured
    /// variables before they are returned. configure runs after the controller is assigned and
    /// before any frame. The caller owns the room and must dispose it.
    /// </summary>
    private static (RoomWorld Room, Animator Animator, StateLog Log) Build(AnimatorController? controller, Action<Animator>? configure = null)
    {
        Animator? animator = null;
        StateLog? log = null;
        var room = new RoomWorld(s =>
        {
            var o = s.CreateObject("Door");
            animator = o.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            configure?.Invoke(animator);
            log = o.AddComponent<StateLog>();
        });
        return (room, animator!, log!);
    }

    [Fact]
    public void Bool_parameter_switches_states_with_exit_before_enter()
    {
        var (room, animator, log) = Build(Door());
        using var _ = room;

        room.Frames(1);
        Assert.Equal("Closed", animator.CurrentStateName);
        animator.SetBool("IsOpen", true);
        Assert.True(animator.GetBool("IsOpen"));
        room.Frames(1);
        Assert.Equal("Open", animator.CurrentStateName);
        // Three more frames with the bool still true must add nothing to the log.
        room.Frames(3);
        animator.SetBool("IsOpen", false);
        room.Frames(1);

        Assert.Equal(["enter Closed", "exit Closed", "enter Open", "exit Open", "enter Closed"], log.calls);
    }

    /// <summary>
    /// The four conditions never overlap: 1 and 2 match by equality, 6 is above 5 and -1 is below
    /// 0. The values 5 and 3 match none, so the animator stays in Zero, where it started.
    /// </summary>
    [Theory]
    [InlineData(1, "One")]
    [InlineData(2, "Two")]
    [InlineData(6, "Big")]
    [InlineData(5, "Zero")]   // Greater is strict
    [InlineData(-1, "Negative")]
    [InlineData(3, "Zero")]
    public void Integer_conditions_from_any_state_pick_the_first_that_holds(int value, string expected)
    {
        var c = new AnimatorController("Levels").AddInt("level");
        c.AddState("Zero");
        foreach (var name in new[] { "One", "Two", "Big", "Negative" }) c.AddState(name);
        c.AddAnyStateTransition(When("One", "level", AnimatorConditionMode.Equals, 1))
         .AddAnyStateTransition(When("Two", "level", AnimatorConditionMode.Equals, 2))
         .AddAnyStateTransition(When("Big", "level", AnimatorConditionMode.Greater, 5))
         .AddAnyStateTransition(When("Negative", "level", AnimatorConditionMode.Less, 0));
        var (room, animator, log) = Build(c);
        using var _ = room;

        room.Frames(1);
        animator.SetInteger("level", value);
        // The condition stays true for all five frames, which gives it the chance to fire again.
        // With value 1 the log must hold two enters, Zero and One; with value 3 just the one for
        // Zero.
        room.Frames(5);

        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(value, animator.GetInteger("level"));
        // An any-state transition does not restart the state it leads to on every frame.
        Assert.Equal(expected == "Zero" ? 1 : 2, log.calls.Count(x => x.StartsWith("enter")));
    }

    [Fact]
    public void Any_state_transition_may_restart_its_own_state_when_allowed()
    {
        var c = new AnimatorController("Hint").AddTrigger("reshow");
        c.AddState("Shown");
        // The transition leads back to the state it starts from, which needs canTransitionToSelf.
        // The trigger is used up by the first restart, so three frames still give one restart.
        c.AddAnyStateTransition(new AnimatorTransition("Shown", new AnimatorCondition("reshow", AnimatorConditionMode.If)) { canTransitionToSelf = true });
        var (room, animator, log) = Build(c);
        using var _ = room;

        room.Frames(1);
        animator.SetTrigger("reshow");
        room.Frames(3);

        Assert.Equal(["enter Shown", "exit Shown", "enter Shown"], log.calls);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_uses_it()
    {
        var c = new AnimatorController("Flip").AddTrigger("go");
        // Both states leave on the same trigger, so a trigger that outlived its transition would
        // bounce the animator back to A.
        c.AddState("A").AddTransition(When("B", "go", AnimatorConditionMode.If));
        c.AddState("B").AddTransition(When("A", "go", AnimatorConditionMode.If));
        var (room, animator, log) = Build(c);
        using var _ = room;
        room.Frames(1);

        animator.SetTrigger("go");
        room.Frames(4);
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.GetBool("go"));

        animator.SetTrigger("go");
        // Resetting before a frame is stepped withdraws the trigger, so the animator must stay in
        // B.
        animator.ResetTrigger("go");
        room.Frames(2);
        Assert.Equal("B", animator.CurrentStateName);

        animator.SetTrigger("go");
        room.Frames(1);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.Equal(["enter A", "exit A", "enter B", "exit B", "enter A"], log.calls);
    }

    [Fact]
    public void Exit_time_leaves_a_state_when_its_clip_has_played()
    {
        // At 1/60 s a frame the 0.5 s clip lasts 30 frames. After 29 the normalized time is just
        // under 1 (29/30 is about 0.97), and two more frames carry it past exitTime 1. The
        // transition has no condition, so time alone decides.
        var pop = new AnimationClip("Pop", 0.5f);
        var c = new AnimatorController("Popper");
        c.AddState("Pop", pop).AddTransition(new AnimatorTransition("Idle") { hasExitTime = true, exitTime = 1f });
        c.AddState("Idle");
        var (room, animator, _) = Build(c);
        using var __ = room;

        room.Frames(29);
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.InRange(animator.CurrentStateNormalizedTime, 0.9f, 1f);
        room.Frames(2);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Unscaled_animator_runs_while_game_time_is_stopped()
    {
        var c = new AnimatorController("Panel");
        c.AddState("Show", new AnimationClip("Show", 0.25f)).AddTransition(new AnimatorTransition("Shown") { hasExitTime = true });
        c.AddState("Shown");
        Animator? scaled = null;
        Animator? unscaled = null;
        using var room = new RoomWorld(s =>
        {
            scaled = s.CreateObject("Scaled").AddComponent<Animator>();
            scaled.runtimeAnimatorController = c;
            unscaled = s.CreateObject("Unscaled").AddComponent<Animator>();
            unscaled.runtimeAnimatorController = c;
            unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        });
        room.World.TimeScale = 0f;

        // Thirty frames are 0.5 s of real time, twice the length of the clip. The unscaled
        // animator passes its exit time, while the scaled one enters Show and stays at normalized
        // time 0.
        room.Frames(30);

        Assert.Equal("Show", scaled!.CurrentStateName);
        Assert.Equal(0f, scaled.CurrentStateNormalizedTime);
        Assert.Equal("Shown", unscaled!.CurrentStateName);
    }

    [Fact]
    public void Replacing_the_controller_starts_the_new_one_and_clearing_it_stops_animating()
    {
        // The slide covers 10 units in 1 s, so the position tells how long it has run: 30 frames
        // give 5.0 and 31 give about 5.17, both inside the range checked below.
        var slide = new AnimationClip("Slide", 1f).AddCurve("", "localPosition.x", new Keyframe(0, 0), new Keyframe(1, 10));
        var lamp = new AnimatorController("Lamp").AddBool("Lit");
        lamp.AddState("Dark", slide);
        lamp.defaultState = "Dark";
        var (room, animator, log) = Build(Door());
        using var _ = room;
        room.Frames(1);
        animator.SetBool("IsOpen", true);
        room.Frames(1);
        Assert.Equal("Open", animator.CurrentStateName);

        animator.runtimeAnimatorController = lamp;
        // The new parameters replace the old ones on assignment, before any frame is stepped.
        Assert.False(animator.HasParameter("IsOpen"));
        Assert.True(animator.HasParameter("Lit", AnimatorParameterType.Bool));
        Assert.False(animator.GetBool("Lit"));
        room.Frames(31);
        Assert.Equal("Dark", animator.CurrentStateName);
        Assert.Equal("enter Dark", log.calls[^1]);
        var x = animator.Transform.LocalPosition.x;
        Assert.InRange(x, 4.9f, 5.2f);

        // Clearing the controller leaves the object where the clip last put it, so ten more frames
        // must not change the x read above.
        animator.runtimeAnimatorController = null;
        room.Frames(10);
        Assert.Equal("", animator.CurrentStateName);
        Assert.False(animator.HasController);
        Assert.Equal(x, animator.Transform.LocalPosition.x);
        animator.SetBool("Lit", true);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Lit'"));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_warned_about_once_each()
    {
        var (room, animator, _) = Build(Door());
        using var __ = room;
        room.Frames(1);

        animator.SetBool("Nope", true);
        animator.SetBool("Nope", false);
        // IsOpen exists, but as a Bool, so the integer write is refused with a warning that names
        // the real type, and the door must stay Closed.
        animator.SetInteger("IsOpen", 3);
        Assert.False(animator.GetBool("Nope"));
        Assert.False(animator.Play("Ajar"));
        Assert.False(animator.Play("Ajar"));
        room.Frames(1);

        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Single(warnings, w => w.Contains("'Nope'"));
        Assert.Single(warnings, w => w.Contains("'IsOpen'") && w.Contains("Bool"));
        Assert.Single(warnings, w => w.Contains("'Ajar'"));
        Assert.All(_log.Entries.Where(e => e.Level == LogLevel.Warning), e => Assert.Equal("Door", e.Context));
        Assert.Equal("Closed", animator.CurrentStateName);
    }

    /// <summary>
    /// With keep false both the state and the parameter must go back to their start values. If the
    /// parameter alone survived as true, the frame after switching on would open the door again.
    /// </summary>
    [Theory]
    [InlineData(false, "Closed", false)]
    [InlineData(true, "Open", true)]
    public void Switching_the_object_off_resets_unless_asked_to_keep(bool keep, string stateAfter, bool paramAfter)
    {
        var (room, animator, _) = Build(Door(), a => a.keepStateOnDisable = keep);
        using var __ = room;
        room.Frames(1);
        animator.SetBool("IsOpen", true);
        room.Frames(1);

        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        room.Frames(1);

        Assert.Equal(stateAfter, animator.CurrentStateName);
        Assert.Equal(paramAfter, animator.GetBool("IsOpen"));
    }

    [Fact]
    public void Play_switches_at_once_and_state_behaviours_work_on_per_animator_copies()
    {
        var c = Door();
        var shared = new CountingStateBehaviour { label = "b" };
        c.FindState("Open")!.behaviours.Add(shared);
        Animator? first = null;
        Animator? second = null;
        using var room = new RoomWorld(s =>
        {
            var a = s.CreateObject("A");
            first = a.AddComponent<Animator>();
            first.runtimeAnimatorController = c;
            a.AddComponent<StateLog>();
            var b = s.CreateObject("B");
            second = b.AddComponent<Animator>();
            second.runtimeAnimatorController = c;
            b.AddComponent<StateLog>();
        });
        room.Frames(1);

        // No frame is stepped between these calls. The log shows the order within a switch: the
        // old state's exit, then the new state's behaviour, then the enter callback on the object.
        Assert.True(first!.Play("Open"));
        Assert.Equal("Open", first.CurrentStateName);
        first.Play("Closed");
        first.Play("Open");
        second!.Play("Open");

        Assert.Equal(["enter Closed", "exit Closed", "behaviour b Open #1", "enter Open", "exit Open", "enter Closed", "exit Closed", "behaviour b Open #2", "enter Open"],
            first.GetComponent<StateLog>()!.calls);
        // The second animator counts from #1 although the first has reached #2, and the shared
        // instance stays at 0, so the counts live on separate copies. The label carried over to
        // them.
        Assert.Contains("behaviour b Open #1", second.GetComponent<StateLog>()!.calls);
        Assert.Equal(0, shared.enters);
    }

    [Fact]
    public void Controller_validation_names_the_broken_parts()
    {
        // Adds four faults to a valid door: a second Open, a transition to an absent state,
        // Greater on a bool and a condition on an absent parameter. Adding them does not throw;
        // one Validate call reports them together.
        var c = Door();
        c.AddState("Open");
        c.FindState("Closed")!.AddTransition(When("Ajar", "IsOpen", AnimatorConditionMode.If));
        c.FindState("Closed")!.AddTransition(When("Open", "IsOpen", AnimatorConditionMode.Greater, 1));
        c.FindState("Closed")!.AddTransition(When("Open", "Missing", AnimatorConditionMode.If));

        var problems = c.Validate().ToList();

        Assert.Contains(problems, p => p.Contains("'Open' is defined twice"));
        Assert.Contains(problems, p => p.Contains("unknown state 'Ajar'"));
        Assert.Contains(problems, p => p.Contains("Bool parameter 'IsOpen' with Greater"));
        Assert.Contains(problems, p => p.Contains("unknown parameter 'Missing'"));
        Assert.Empty(Door().Validate());
    }
}
