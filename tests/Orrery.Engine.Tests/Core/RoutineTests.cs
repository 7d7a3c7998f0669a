/*
 * Checks when routines on a component begin, resume and stop, by stepping a World by hand in
 * frames of 1/60 second. The constructor loads a one-object scene and keeps its Ticker; the tests
 * start that component's routines and compare the entries they leave in steps. StartsInUpdate
 * serves the one test that needs a routine started from inside a frame's Update.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly World _world = new(new CodeSceneSource().Add("S", s => s.CreateObject("t").AddComponent<Ticker>()));
    private readonly Ticker _t;

    public RoutineTests()
    {
        _world.Scenes.LoadScene("S");
        _t = _world.Scenes.ActiveScene.GetRootObjects()[0].GetComponent<Ticker>()!;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait_and_seconds_count_game_time()
    {
        _t.StartRoutine(_t.Seconds(0.5f));
        Assert.Equal(["begin@0"], _t.steps);
        // 29 frames of 1/60 s stay just short of 0.5 s; the single step after them is the 30th and
        // reaches it.
        _world.RunFrames(29);
        Assert.Single(_t.steps);
        _world.Step(1 / 60f);
        Assert.Equal("end@0.5", _t.steps[^1]);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_run_on()
    {
        // One frame at normal scale moves game time off zero, so the check below shows it frozen
        // at 1/60.
        _world.Step(1 / 60f);
        _world.TimeScale = 0f;
        _t.StartRoutine(_t.Seconds(0.1f));
        _t.StartRoutine(_t.RealSeconds(0.1f));
        _world.RunFrames(60);
        Assert.DoesNotContain(_t.steps, s => s.StartsWith("end"));
        Assert.Contains(_t.steps, s => s.StartsWith("real"));
        Assert.Equal(1 / 60f, Time.GameTime, 5);

        _world.TimeScale = 1f;
        // Six frames make up the full 0.1 s: none of the wait was used up during the freeze.
        _world.RunFrames(6);
        Assert.Contains(_t.steps, s => s.StartsWith("end"));
    }

    [Fact]
    public void Frame_waits_and_nested_routines_resume_one_frame_after_the_last_step()
    {
        _world.Step(1 / 60f); // frame 1
        _t.StartRoutine(_t.Outer());
        _world.RunFrames(3);
        // The inner routine takes its last step in frame 2, and the outer one goes on in frame 3,
        // not in frame 2.
        Assert.Equal(["outer-start f1", "inner-1 f1", "inner-2 f2", "outer-resume f3"], _t.steps);

        _t.steps.Clear();
        _t.StartRoutine(_t.Frames(3));
        _world.RunFrames(3);
        Assert.Equal(["f4", "f7"], _t.steps);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        _world.Step(1 / 60f);
        var starter = _t.SceneObject.AddComponent<StartsInUpdate>();
        starter.ticker = _t;
        _world.Step(1 / 60f); // Start of starter
        _world.Step(1 / 60f);
        Assert.Contains("eof f3", _t.steps);
        Assert.DoesNotContain("late-after-eof?", _t.steps);
    }

    [Fact]
    public void Deactivating_the_object_halts_routines_but_disabling_the_component_does_not()
    {
        _t.StartRoutine(_t.Forever());
        _t.Enabled = false;
        _world.RunFrames(2);
        // One entry from the start and one for each of two frames make 3. The count stays there
        // after reactivation too, so a halted routine does not pick up again.
        Assert.Equal(3, _t.steps.Count);

        _t.SceneObject.SetActive(false);
        _world.RunFrames(2);
        Assert.Equal(3, _t.steps.Count);

        _t.SceneObject.SetActive(true);
        _world.RunFrames(2);
        Assert.Equal(3, _t.steps.Count);
    }

    [Fact]
    public void A_mark_tells_the_routines_started_after_it_from_the_ones_that_were_already_running()
    {
        _t.StartRoutine(_t.Forever());
        var mark = _world.Routines.Started;
        Assert.False(_world.Routines.AnyRunningSince(mark));

        _t.StartRoutine(_t.Seconds(0.5f));
        Assert.True(_world.Routines.AnyRunningSince(mark));
        // The 0.5 s wait needs 30 frames, so 31 go safely past it; the one routine left is
        // Forever.
        _world.RunFrames(31);
        Assert.False(_world.Routines.AnyRunningSince(mark));
        Assert.Equal(1, _world.Routines.Count);
    }

    [Fact]
    public void Routines_cannot_start_on_an_inactive_object_and_can_be_stopped_by_handle()
    {
        _t.SceneObject.SetActive(false);
        // A refused start still returns a handle, and the body does not run even to its first
        // wait.
        var refused = _t.StartRoutine(_t.Forever());
        Assert.False(refused.IsRunning);
        Assert.Empty(_t.steps);

        _t.SceneObject.SetActive(true);
        var h = _t.StartRoutine(_t.Forever());
        _world.Step(1 / 60f);
        _t.StopRoutine(h);
        _world.RunFrames(3);
        Assert.False(h.IsRunning);
        Assert.Equal(2, _t.steps.Count);
    }
}

public class StartsInUpdate : Behaviour
{
    public Ticker? ticker;
    private bool _done;

    protected internal override void Update()
    {
        // Frame 1 is over before this component is added and frame 2 runs its Start, so the
        // routine begins in frame 3; _done keeps it to one start.
        if (_done || ticker is null || Time.FrameCount < 3) return;
        _done = true;
        ticker.StartRoutine(ticker.EndOfFrame());
    }
}
