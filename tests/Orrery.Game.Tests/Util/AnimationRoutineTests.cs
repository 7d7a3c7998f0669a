/*
 * Pins down the frame timing of the KestrelUtils routines that call a function with progress,
 * elapsed time or both. The constructor builds a world whose only object is a Runner that hosts
 * the routines; each test starts one and then steps the world by hand, so each callback can be
 * tied to a frame.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Routines;
using Orrery.Engine.Scenes;
using Orrery.Game.Util;

namespace Orrery.Game.Tests.Util;

public sealed class AnimationRoutineTests : IDisposable
{
    /// <summary>
    /// An empty component: routines need a behaviour to run on, and nothing else in the scene may
    /// affect them.
    /// </summary>
    public sealed class Runner : Behaviour
    {
    }

    // A step of 1/64 s is exact in binary, so the expected progress values are exact too.
    private const float Step = 1f / 64f;

    private readonly GameWorld _game;

    public AnimationRoutineTests()
    {
        _game = new GameWorld(new CodeSceneSource().Add("Hall", s => s.Object("Runner").AddComponent<Runner>()));
        _game.World.Scenes.LoadScene("Hall");
        // One step before the test lets the loaded scene start, so later steps count for the
        // routine alone.
        _game.World.Step(Step);
    }

    public void Dispose() => _game.Dispose();

    private Runner Host => _game.Get<Runner>("Runner");

    [Fact]
    public void Progress_grows_with_game_time_from_the_frame_after_the_start_and_lands_exactly_on_one()
    {
        var seen = new List<(float t, float e)>();
        var handle = Host.StartRoutine(KestrelUtils.AnimateByFuncLE(4 * Step, (t, e) => seen.Add((t, e))));
        Assert.Empty(seen);
        // Six steps for a routine of four, so that a call after the end would show up in the list.
        for (var i = 0; i < 6; i++) _game.World.Step(Step);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen.Select(s => s.t));
        Assert.Equal([Step, 2 * Step, 3 * Step, 4 * Step], seen.Select(s => s.e));
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Elapsed_time_is_not_clamped_on_the_last_call()
    {
        var seen = new List<float>();
        Host.StartRoutine(KestrelUtils.AnimateByFuncE(2.5f * Step, seen.Add));
        for (var i = 0; i < 5; i++) _game.World.Step(Step);
        // The third step is the first to reach 2.5 steps; it reports the 3 steps that really
        // passed.
        Assert.Equal([Step, 2 * Step, 3 * Step], seen);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_routine_without_duration_never_calls_back_and_finishes_after_one_frame(float fullTime)
    {
        var calls = 0;
        var handle = Host.StartRoutine(KestrelUtils.AnimateByFuncL(fullTime, _ => calls++));
        // Even without a duration the routine takes a frame to end, so a caller may not treat the
        // handle as finished at once.
        Assert.True(handle.IsRunning);
        _game.World.Step(Step);
        Assert.False(handle.IsRunning);
        _game.World.Step(Step);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Under_a_time_scale_of_zero_the_progress_stands_still_until_time_runs_again()
    {
        var seen = new List<float>();
        var handle = Host.StartRoutine(KestrelUtils.AnimateByFuncL(1f, seen.Add));
        _game.World.TimeScale = 0f;
        for (var i = 0; i < 5; i++) _game.World.Step(Step);
        // The callback still runs in each frame, with unchanged progress.
        Assert.Equal([0f, 0f, 0f, 0f, 0f], seen);
        Assert.True(handle.IsRunning);

        _game.World.TimeScale = 1f;
        _game.World.Run(1.1f, Step);
        Assert.Equal(1f, seen[^1]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_caller_waiting_for_the_routine_resumes_one_frame_after_the_routine_ends()
    {
        var log = new List<string>();
        IEnumerator<Wait?> Caller()
        {
            yield return Wait.For(KestrelUtils.AnimateByFuncL(2 * Step, t => log.Add($"t={t} f{Time.FrameCount}")));
            log.Add($"done f{Time.FrameCount}");
        }
        var start = Time.FrameCount;
        Host.StartRoutine(Caller());
        for (var i = 0; i < 5; i++) _game.World.Step(Step);
        Assert.Equal(3, log.Count);
        Assert.Equal($"t=0.5 f{start + 1}", log[0]);
        Assert.Equal($"t=1 f{start + 2}", log[1]);
        // Progress reaches 1 in frame 2, the routine ends in frame 3 and the caller goes on in
        // frame 4.
        Assert.Equal($"done f{start + 4}", log[2]);
    }

    [Fact]
    public void Stopping_the_host_stops_the_routine_without_a_final_call()
    {
        var seen = new List<float>();
        Host.StartRoutine(KestrelUtils.AnimateByFuncL(4 * Step, seen.Add));
        _game.World.Step(Step);
        Host.StopAllRoutines();
        _game.World.RunFrames(5, Step);
        // Progress never reaches 1 when the host is stopped, so the callback cannot be relied on
        // for final clean-up.
        Assert.Equal([0.25f], seen);
    }
}
