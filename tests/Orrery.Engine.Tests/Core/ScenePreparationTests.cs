/*
 * Checks how scene preparation, background loading and building ahead fit together. Preparer is
 * registered as a system of the world and adds units of work to each preparation it is told of;
 * the tests then complete those units, or leave them, and step frames to see when the active scene
 * changes. Frames does the stepping and collects the load's progress. RecordingSource replaces the
 * coded scenes in the last test, where the order of calls to the source matters.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Core;

/// <summary>A scene got ready by the world's systems before it is switched to, and a background load that follows their work.</summary>
public sealed class ScenePreparationTests : IDisposable
{
    private readonly World _world;
    private readonly Preparer _preparer = new();

    public ScenePreparationTests()
    {
        var scenes = new CodeSceneSource()
            .Add("A", s => s.CreateObject("a"))
            .Add("B", s => s.CreateObject("b"));
        _world = new World(scenes);
        // The system has to be in place before a test prepares B. The direct load of A does not
        // reach it: Seen holds a single entry after B is requested.
        _world.AddSystem(_preparer);
        _world.Scenes.LoadScene("A");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Takes on a given amount of work for every preparation and does it when told.</summary>
    private sealed class Preparer : IFrameSystem
    {
        /// <summary>
        /// Read at the moment a preparation begins, so a test must change it before it asks for the
        /// scene.
        /// </summary>
        public int Units = 4;
        public List<ScenePreparation> Seen { get; } = [];

        void IFrameSystem.ScenePreparing(ScenePreparation preparation)
        {
            Seen.Add(preparation);
            preparation.AddWork(Units);
        }
    }

    /// <summary>
    /// Runs the callback before each step, so work completed in it already counts in the progress
    /// noted for that frame.
    /// </summary>
    private List<float> Frames(SceneLoadOperation op, int count, Action<int>? each = null)
    {
        var progress = new List<float>();
        for (var i = 0; i < count; i++)
        {
            each?.Invoke(i);
            _world.Step(1 / 60f);
            progress.Add(op.Progress);
        }
        return progress;
    }

    [Fact]
    public void A_background_load_rises_with_the_work_done_and_switches_when_it_is_all_done()
    {
        var op = _world.Scenes.LoadSceneAsync("B")!;
        var preparation = Assert.Single(_preparer.Seen);
        Assert.Same(preparation, op.Preparation);

        // One unit of four every third frame: the bar follows the work, not the frames.
        var progress = Frames(op, 12, i => { if (i % 3 == 2 && preparation.Done < 3) preparation.Complete(); });

        Assert.Equal("A", _world.Scenes.ActiveScene.Name);
        // Work fills the first 0.9 of the bar: three units of four give 0.675.
        Assert.Equal(0.9f * 3 / 4, progress[^1], 5);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));

        preparation.Complete();
        _world.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
        Assert.True(preparation.IsOver);
    }

    [Fact]
    public void Without_work_to_do_a_background_load_takes_its_few_frames_as_before()
    {
        _preparer.Units = 0;
        var op = _world.Scenes.LoadSceneAsync("B")!;

        var progress = Frames(op, _world.Scenes.BackgroundLoadFrames);

        // With no work the same 0.9 is spread over the frames, one equal share for each.
        Assert.Equal(0.9f / _world.Scenes.BackgroundLoadFrames, progress[0], 5);
        Assert.True(op.IsDone);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Preparing_twice_gives_the_same_preparation_and_a_switch_ends_every_one()
    {
        var first = _world.Scenes.Prepare("B")!;
        Assert.Same(first, _world.Scenes.Prepare("B"));
        Assert.Null(_world.Scenes.Prepare("Nowhere"));
        // Neither the repeated request nor the unknown name was announced to the systems.
        Assert.Single(_preparer.Seen);

        // Switching to A ends the preparation of B as well, so the next request for B has to begin
        // a new one.
        _world.Scenes.LoadScene("A");

        Assert.True(first.IsOver);
        Assert.NotSame(first, _world.Scenes.Prepare("B"));
    }

    [Fact]
    public void Work_that_never_finishes_holds_a_load_back_only_until_the_timeout()
    {
        _world.Scenes.PreparationTimeout = 0.5f;
        var op = _world.Scenes.LoadSceneAsync("B")!;

        // No unit is ever completed here. 20 frames are about 0.33 s, under the 0.5 s limit; 20
        // more make about 0.67 s, and the load goes ahead without the work.
        Frames(op, 20);
        Assert.Equal("A", _world.Scenes.ActiveScene.Name);

        Frames(op, 20);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
    }

    /// <summary>Scenes by code that says when each is built ahead and when it is built.</summary>
    private sealed class RecordingSource : ISceneSource, IScenePrebuilder
    {
        public List<string> Calls { get; } = [];
        public IReadOnlyList<string> BuildList { get; } = ["A", "B", "C"];
        public bool Contains(string sceneName) => BuildList.Contains(sceneName);
        public void Build(string sceneName, Scene scene) => Calls.Add("build " + sceneName);
        /// <summary>
        /// Ignores the budget and reports true on its first call, so one step is enough to build a
        /// scene ahead.
        /// </summary>
        public bool PrebuildStep(string sceneName, double budgetMilliseconds)
        {
            Calls.Add("prebuild " + sceneName);
            return true;
        }
    }

    [Fact]
    public void A_prepared_scene_is_built_ahead_at_the_end_of_the_next_frame()
    {
        var source = new RecordingSource();
        using var world = new World(source);
        world.Scenes.LoadScene("A");
        world.Step(1 / 60f);

        world.Scenes.Prepare("B");
        // Prepare alone does not call the source; the prebuild entry appears only once the next
        // frame has run.
        Assert.Equal(["build A"], source.Calls);
        world.Step(1 / 60f);
        Assert.Equal(["build A", "prebuild B"], source.Calls);
        world.Step(1 / 60f);
        world.Scenes.LoadScene("B");

        // Built ahead once, handed over by the switch; nothing more is built ahead.
        Assert.Equal(["build A", "prebuild B", "build B"], source.Calls);
        world.RunFrames(3);
        Assert.Equal(3, source.Calls.Count);
    }
}
