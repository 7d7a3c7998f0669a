/*
 * Pins down the order of lifecycle callbacks, scene changes and destruction. Recorder components
 * and the scene event handlers write into one static log, Calls.Log, and the tests compare it with
 * the exact sequence expected. The log outlives a single test, so the constructor clears it, and
 * tests clear it again just before the step they want to examine. Outside a frame, loading and
 * destroying take effect at once; inside World.Step they wait for the end of the frame. The small
 * behaviours at the bottom make such calls, or throw, from within Update.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly World _world;
    private readonly CodeSceneSource _scenes = new();

    public LifecycleTests()
    {
        Calls.Log.Clear();
        // Scene A has a parent with a child and a separate root that starts switched off; scene B
        // has a single object.
        _scenes.Add("A", s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent<Recorder>();
            var child = s.CreateObject("a1");
            child.Transform.SetParent(a.Transform, false);
            child.AddComponent<Recorder>();
            var off = s.CreateObject("off");
            off.SetActive(false);
            off.AddComponent<Recorder>();
        });
        _scenes.Add("B", s => s.CreateObject("b").AddComponent<Recorder>());
        _world = new World(_scenes);
        // Subscribed before the first load, so the log also shows where loading and unloading fall
        // among the callbacks.
        _world.Scenes.SceneLoaded += (scene, _) => Calls.Add($"loaded {scene.Name}");
        _world.Scenes.SceneUnloaded += scene => Calls.Add($"unloaded {scene.Name}");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_walk_started_from_inside_a_frame_walk_gets_its_own_list_and_both_reach_everyone()
    {
        // Added after the world was built, which works because the scene is looked up when it is
        // loaded.
        _scenes.Add("Nested", s =>
        {
            s.CreateObject("first").AddComponent<Recorder>();
            s.CreateObject("pauser").AddComponent<PausesInUpdate>();
            s.CreateObject("last").AddComponent<Recorder>();
        });
        _world.Scenes.LoadScene("Nested");
        // The first frame uses up the Start calls, so the second logs only the regular callbacks.
        _world.Step(1 / 60f);
        Calls.Log.Clear();

        _world.Step(1 / 60f);

        // The pause walk begins between first.Update and last.Update. It must visit both
        // recorders, and the outer Update walk must then carry on to "last" rather than lose its
        // place.
        Assert.Equal(["first.Update", "first.paused", "last.paused", "last.Update", "first.LateUpdate", "last.LateUpdate"],
            Calls.Log.Where(l => !l.StartsWith("pauser", StringComparison.Ordinal)));
    }

    private sealed class PausesInUpdate : Behaviour
    {
        protected internal override void Update() => World.Current!.NotifyPause(true);
    }

    [Fact]
    public void Scene_change_unloads_old_then_creates_enables_notifies_and_starts_new()
    {
        _world.Scenes.LoadScene("A");
        _world.Step(1 / 60f);
        Calls.Log.Clear();

        // No frame is running, so the whole change is finished when this call returns. Start is
        // missing from the first list because it waits for the next step.
        _world.Scenes.LoadScene("B");
        Assert.Equal(
            ["a.OnDisable", "a1.OnDisable", "a.OnDestroy", "a1.OnDestroy", "unloaded A", "b.Awake", "b.OnEnable", "loaded B"],
            Calls.Log);
        Calls.Log.Clear();
        _world.Step(1 / 60f);
        Assert.Equal(["b.Start", "b.Update", "b.LateUpdate"], Calls.Log);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Inactive_objects_are_created_only_when_first_activated()
    {
        _world.Scenes.LoadScene("A");
        Assert.DoesNotContain("off.Awake", Calls.Log);
        var off = _world.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "off");

        _world.Step(1 / 60f);
        Calls.Log.Clear();
        off.SetActive(true);
        // Awake and OnEnable run inside SetActive, but Start comes only with the next frame.
        Assert.Equal(["off.Awake", "off.OnEnable"], Calls.Log);
        Calls.Log.Clear();
        _world.Step(1 / 60f);
        Assert.Equal("off.Start", Calls.Log.First(c => c.StartsWith("off")));

        Calls.Log.Clear();
        off.SetActive(false);
        off.SetActive(true);
        // Awake belongs to the first activation alone; later switching gives just the disable and
        // enable pair.
        Assert.Equal(["off.OnDisable", "off.OnEnable"], Calls.Log);
    }

    [Fact]
    public void Disabled_component_gets_no_start_or_update_until_enabled()
    {
        _world.Scenes.LoadScene("B");
        var r = _world.Scenes.ActiveScene.GetRootObjects()[0].GetComponent<Recorder>()!;
        // Disabled before any frame has run, so Start is still owed and must appear once the
        // component is enabled again.
        r.Enabled = false;
        Calls.Log.Clear();
        _world.RunFrames(2);
        Assert.Empty(Calls.Log);

        r.Enabled = true;
        _world.Step(1 / 60f);
        Assert.Equal(["b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], Calls.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_destroy_disables_before_destroying()
    {
        _world.Scenes.LoadScene("A");
        _world.Step(1 / 60f);
        var a = _world.Scenes.ActiveScene.GetRootObjects()[0];
        Calls.Log.Clear();

        a.SetActive(false);
        Assert.Equal(["a.OnDisable", "a1.OnDisable"], Calls.Log);
        Calls.Log.Clear();
        a.SetActive(true);
        // Called between frames, so the destroy callbacks are already in the log on the next line.
        // The parent comes before the child, and both are disabled before either is destroyed.
        EngineObject.Destroy(a);
        Assert.Equal(["a.OnEnable", "a1.OnEnable", "a.OnDisable", "a1.OnDisable", "a.OnDestroy", "a1.OnDestroy"], Calls.Log);
        Assert.True(a == null);
    }

    [Fact]
    public void Destroy_inside_a_frame_is_deferred_to_its_end_and_destroyed_objects_equal_null()
    {
        _world.Scenes.LoadScene("B");
        var b = _world.Scenes.ActiveScene.GetRootObjects()[0];
        var rec = b.GetComponent<Recorder>()!;
        var killer = b.AddComponent<DestroyInUpdate>();
        killer.target = rec;
        _world.Step(1 / 60f);
        // Written during Update, it proves the target still counted as alive after Destroy. By the
        // end of the step it equals null and converts to false, while its owner b lives on.
        Assert.True(killer.sawAliveAfterDestroyCall);
        Assert.True(rec == null);
        Assert.False(rec);
        Assert.Null(b.GetComponent<Recorder>());
        Assert.False(b == null);
    }

    [Fact]
    public void Persistent_objects_survive_scene_changes_and_are_not_part_of_the_active_scene()
    {
        _world.Scenes.LoadScene("A");
        var ui = new SceneObject("UI");
        ui.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(ui);
        _world.Scenes.LoadScene("B");
        // Two changes, A to B and back to A, would each destroy the object if it still belonged to
        // the loaded scene.
        _world.Scenes.LoadScene("A");
        Assert.False(ui == null);
        Assert.Same(ui, SceneObject.Find("UI"));
        Assert.DoesNotContain(ui, _world.Scenes.ActiveScene.GetRootObjects());
        Assert.DoesNotContain(ui.GetComponent<Recorder>()!, _world.Scenes.ActiveScene.FindAll<Recorder>());
        Assert.Contains(ui.GetComponent<Recorder>()!, SceneObject.FindAll<Recorder>());
        // The log was not cleared, so one entry means the object was neither created again nor
        // woken twice.
        Assert.Equal(1, Calls.Log.Count(c => c == "UI.Awake"));
    }

    [Fact]
    public void Load_requested_inside_a_frame_switches_at_its_end()
    {
        _world.Scenes.LoadScene("A");
        var a = _world.Scenes.ActiveScene.GetRootObjects()[0];
        a.AddComponent<LoadInUpdate>().scene = "B";
        _world.Step(1 / 60f);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
        var i = Calls.Log.IndexOf("a.LateUpdate");
        // IndexOf gives -1 for a missing entry, which would pass the comparison by itself, hence
        // the check for i >= 0.
        Assert.True(i >= 0 && i < Calls.Log.IndexOf("unloaded A"));
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error()
    {
        var sink = new Orrery.Engine.Diagnostics.MemoryLogSink();
        // Log sinks are shared by the whole process, so the finally block removes this one even
        // when an assertion fails.
        Orrery.Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            Assert.False(_world.Scenes.LoadScene("Nowhere"));
            Assert.Null(_world.Scenes.LoadSceneAsync("Nowhere"));
            Assert.Contains(sink.Entries, e => e.Level == Orrery.Engine.Diagnostics.LogLevel.Error && e.Text.Contains("'Nowhere'"));
        }
        finally { Orrery.Engine.Diagnostics.Log.RemoveSink(sink); }
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        _world.Scenes.LoadScene("A");
        var op = _world.Scenes.LoadSceneAsync("B")!;
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _world.Step(1 / 60f);
            progress.Add(op.Progress);
        }
        Assert.Equal(0.9f, progress[^1], 5);
        // Pairs each value with its successor, so progress may stand still but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.False(op.IsDone);
        Assert.Equal("A", _world.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        _world.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", _world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        _world.Scenes.LoadScene("B");
        var b = _world.Scenes.ActiveScene.GetRootObjects()[0];
        b.AddComponent<Throws>();
        // The error count is global and may already be above zero, so only its growth is checked.
        var errors = Orrery.Engine.Diagnostics.Log.ErrorCount;
        _world.Step(1 / 60f);
        Assert.Contains("b.LateUpdate", Calls.Log);
        Assert.True(Orrery.Engine.Diagnostics.Log.ErrorCount > errors);
    }
}

/// <summary>
/// Records whether its target still compares as alive right after Destroy, then clears the field so
/// that later frames do nothing.
/// </summary>
public class DestroyInUpdate : Behaviour
{
    public Component? target;
    public bool sawAliveAfterDestroyCall;

    protected internal override void Update()
    {
        // The pattern test looks at the bare reference, whereas != below uses the comparison that
        // treats destroyed objects as null.
        if (target is null) return;
        Destroy(target);
        sawAliveAfterDestroyCall = target != null;
        target = null;
    }
}

public class LoadInUpdate : Behaviour
{
    public string scene = "";
    protected internal override void Update() => World.Require().Scenes.LoadScene(scene);
}

public class Throws : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
