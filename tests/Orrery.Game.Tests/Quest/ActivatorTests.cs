/*
 * Runs quest activators inside a small scene built in code and checks when they switch objects,
 * when they refresh and when they let go of what they listen to. The constructor loads "Hall",
 * whose objects depend on the `door` checkpoint or on the tilt flag; the tests then change
 * checkpoints, options or the scene itself and look at the objects or at a probe. A probe adds the
 * logic's result to `seen` on each refresh, so tests clear that list after the load to count only
 * what they cause. Quest, hints and options are reached through static accessors, while the game
 * world is made anew for each test and disposed after it.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Quest;

public sealed class ActivatorTests : IDisposable
{
    private readonly GameWorld _game;

    public ActivatorTests()
    {
        var source = new CodeSceneSource()
            .Add("Hall", scene =>
            {
                // The middle value is what a checkpoint reads as before anything is written, so
                // the lamp starts "off"; the door starts closed, which the first test relies on.
                scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"), ("lamp", "off", ["on", "off"]));
                var closed = scene.Object("DoorClosed");
                closed.When(Scenes.Pair("door", "closed"));
                closed.AddComponent<SqmActivatorGm>();
                var open = scene.Object("DoorOpen");
                open.When(Scenes.Pair("door", "open"));
                open.AddComponent<SqmActivatorGm>();
                // Starts switched off although its condition holds, so finding it on after the
                // load proves that activators on inactive objects are initialised and refreshed
                // too.
                var chest = scene.Object("Chest", active: false);
                chest.When(Scenes.Pair("door", "closed"));
                chest.AddComponent<SqmActivatorGm>().actionMode = SqmActivatorGm.ActivationMode.EnableWhenTrue__DisableWhenFalse;
                var probe = scene.Object("Probe");
                probe.When(Scenes.Pair("door", "open"));
                probe.AddComponent<ProbeActivator>();
                // Depends on the tilt flag instead of a checkpoint and stays inactive: the probe
                // records results and does not switch its object on.
                var hidden = scene.Object("HiddenProbe", active: false);
                hidden.When(Scenes.Pair("Accelerometer", "True", ValType.CustomFlag));
                hidden.AddComponent<ProbeActivator>();
                scene.Object("Tap").AddComponent<SqmChangeState>().sets = [Scenes.Set("door", "open")];
                // A bare object on which tests put their own logics and activators after the load.
                scene.Object("Logic");
            })
            .Add("Study", _ => { });
        _game = new GameWorld(source);
        _game.AddInventory("key");
        _ = SimpleQuest.Instance;
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    private static CheckpointManager Checkpoints => SimpleQuest.Instance!.Checkpoints!;

    private ProbeActivator Probe => _game.Get<ProbeActivator>("Probe");

    /// <summary>
    /// The tap's write is stored under "s_CHECKPOINT_" + scene name + key, here "Hall" + "door".
    /// The same write refreshes the three objects at once: the two that want "closed" go off and
    /// the one that wants "open" goes on.
    /// </summary>
    [Fact]
    public void Loading_a_scene_switches_its_objects_and_a_tap_that_writes_the_checkpoint_switches_them_again()
    {
        Assert.True(_game.Find("DoorClosed").ActiveSelf);
        Assert.False(_game.Find("DoorOpen").ActiveSelf);
        Assert.True(_game.Find("Chest").ActiveSelf);

        _game.Get<SqmChangeState>("Tap").ChangeChekpoint();

        Assert.Equal("open", _game.Store.GetString("s_CHECKPOINT_Halldoor"));
        Assert.False(_game.Find("DoorClosed").ActiveSelf);
        Assert.True(_game.Find("DoorOpen").ActiveSelf);
        Assert.False(_game.Find("Chest").ActiveSelf);
    }

    [Fact]
    public void A_second_Init_adds_no_second_subscription()
    {
        var probe = Probe;
        Assert.Equal(1, probe.initCount);
        probe.Init();
        // A logic without observers refreshes the whole scene, which calls Init on every activator again.
        _game.Find("Logic").AddComponent<ProbeLogic>().RefreshObserversDirect();
        Assert.Equal(1, probe.initCount);
        probe.seen.Clear();

        // Two subscriptions would record the change twice; the single `true` shows that neither
        // the direct Init nor the scene-wide one added another.
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Equal([true], probe.seen);
    }

    [Fact]
    public void Only_changes_of_keys_the_logic_uses_refresh_the_activator()
    {
        var probe = Probe;
        probe.seen.Clear();
        // The probe's logic names only the key "door", so a local and a global checkpoint, an
        // item, a hint and an option with other names must leave it alone.
        Checkpoints.SetLocalSceneCheckpoint("lamp", "on");
        Checkpoints.SetGlobalCheckpoint("power", "on");
        SimpleQuest.Instance!.Inventory!.AddItemToPlayerInventory("key");
        HintSystem.inst.AddHintIdToRewarded("h1");
        Options.inst.useAccelerometer.Value = true;
        Assert.Empty(probe.seen);

        // Keys are matched by name, not by kind: a global checkpoint and a hint called "door" each
        // cause a refresh. Both results are false because the pair itself still reads the local
        // door, which is closed.
        Checkpoints.SetGlobalCheckpoint("door", "x");
        HintSystem.inst.AddHintIdToRewarded("door");
        Assert.Equal([false, false], probe.seen);
    }

    [Fact]
    public void An_activator_whose_logic_uses_the_tilt_flag_refreshes_when_initialised_and_when_the_option_changes()
    {
        var hidden = _game.Get<ProbeActivator>("HiddenProbe");
        // Once from the listener added during Init, once from the refresh after all activators were initialised.
        Assert.Equal([false, false], hidden.seen);
        Options.inst.useAccelerometer.Value = true;
        Assert.Equal([false, false, true], hidden.seen);
    }

    /// <summary>
    /// Refreshing a logic normally reaches its own observers. With none, the request widens to
    /// every activator in the scene, so both unrelated probes get one entry.
    /// </summary>
    [Fact]
    public void RefreshObserversDirect_refreshes_the_whole_scene_only_while_the_logic_has_no_observers()
    {
        var probe = Probe;
        var hidden = _game.Get<ProbeActivator>("HiddenProbe");
        probe.seen.Clear();
        hidden.seen.Clear();
        var lonely = _game.Find("Logic").AddComponent<ProbeLogic>();
        lonely.RefreshObserversDirect();
        Assert.Single(probe.seen);
        Assert.Single(hidden.seen);

        // Init registers the watcher as an observer of `lonely` without refreshing it. The next
        // direct refresh therefore stops at the watcher: its list gets its first entry and the
        // probe's count stays at one.
        var watcher = _game.Find("Logic").AddComponent<ProbeActivator>();
        watcher.logicBehaviour = lonely;
        watcher.Init();
        lonely.RefreshObserversDirect();
        Assert.Single(probe.seen);
        Assert.Single(watcher.seen);
    }

    /// <summary>
    /// The callbacks repeat on each refresh, even when the result has not changed, hence "on"
    /// twice. The manual activator ignores all three refreshes of its logic and fires once from its
    /// own Refresh, by which time the result is false.
    /// </summary>
    [Fact]
    public void Callback_activators_fire_on_every_refresh_and_manual_ones_only_when_asked()
    {
        var logic = _game.Find("Logic").AddComponent<ProbeLogic>();
        logic.result = true;
        var callbacks = _game.Find("Logic").AddComponent<SqmActivatorCallbacks>();
        callbacks.logicBehaviour = logic;
        var fired = new List<string>();
        callbacks.OnActivate.AddListener(() => fired.Add("on"));
        callbacks.OnDeactivate.AddListener(() => fired.Add("off"));
        var single = _game.Find("Logic").AddComponent<SqmActivatorCallback>();
        single.logicBehaviour = logic;
        single.refreshType = SqmActivatorCallbackBase.RefreshType.Manual;
        single.Activate.AddListener(r => fired.Add("manual " + r));

        callbacks.Init();
        single.Init();
        logic.RefreshObserversDirect();
        logic.RefreshObserversDirect();
        logic.result = false;
        logic.RefreshObserversDirect();
        single.Refresh();
        Assert.Equal(["on", "on", "off", "manual False"], fired);

        // With this flag set, a refresh while the object is off fires nothing, so the count stays
        // at the four entries above.
        callbacks.onlyIfActiveInHierarchy = true;
        _game.Find("Logic").SetActive(false);
        callbacks.RefreshSelf();
        Assert.Equal(4, fired.Count);
    }

    /// <summary>
    /// Destroying releases the activator exactly once, clears `Initialized` and takes it off its
    /// logic's observer list. The later Init must do nothing, or the dead component would subscribe
    /// again and react to the door.
    /// </summary>
    [Fact]
    public void A_destroyed_activator_no_longer_reacts_and_cannot_be_initialised_again()
    {
        var probe = Probe;
        EngineObject.Destroy(probe);
        Assert.True(probe.destroyed);
        Assert.Equal(1, probe.releaseCount);
        Assert.False(probe.Initialized);
        probe.Init();
        Assert.Equal(1, probe.initCount);
        probe.seen.Clear();
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Empty(probe.seen);
        Assert.Empty(_game.Find("Probe").GetComponent<SqmLogicBehaviour>()!.observers);
    }

    [Fact]
    public void Activators_of_an_unloaded_scene_are_released_even_when_their_object_was_never_switched_on()
    {
        // HiddenProbe never woke up, so the engine sends it no destroy notice; the tilt option
        // lives for the whole run and must not keep calling into the gone scene.
        var hidden = _game.Get<ProbeActivator>("HiddenProbe");
        _game.Load("Study");
        Options.inst.useAccelerometer.Value = true;
        Options.inst.useAccelerometer.Value = false;
        // The two entries are those from the load (listener added, then first refresh); the two
        // tilt changes after the unload add none.
        Assert.Equal(2, hidden.seen.Count);
        Assert.True(hidden.destroyed);
        Assert.Null(Options.inst.useAccelerometer.listenerDelegate);
    }

    [Fact]
    public void An_activator_never_switched_on_lets_go_of_the_tilt_option_when_its_scene_unloads_with_no_tilt_change()
    {
        // Without a tilt change to release it, the option would keep it and its whole scene alive.
        var hidden = HiddenProbe();
        _game.Load("Study");
        Assert.Null(Options.inst.useAccelerometer.listenerDelegate);
        // Has to be read before collecting, because afterwards the weak reference has no target
        // left to ask.
        Assert.True(IsReleased(hidden));
        Collect();
        Assert.False(hidden.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the strong reference from Get lives only in this method's frame and
    /// is gone when it returns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference HiddenProbe() => new(_game.Get<ProbeActivator>("HiddenProbe"));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool IsReleased(WeakReference probe) => ((ProbeActivator)probe.Target!).destroyed;

    /// <summary>
    /// The first pass finds unreachable objects and queues their finalizers; the second reclaims
    /// those that were only waiting for a finalizer to run.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void A_scene_change_drops_the_subscriptions_of_activators_that_survive_it()
    {
        var keeper = _game.ActiveScene.CreateObject("Keeper");
        keeper.When(Scenes.Pair("door", "open"));
        var activator = keeper.AddComponent<ProbeActivator>();
        var initializer = keeper.AddComponent<ActivatorsInitializer>();
        var elsewhere = _game.ActiveScene.CreateObject("Elsewhere");
        elsewhere.When(Scenes.Pair("door", "open"));
        var custom = elsewhere.AddComponent<ProbeActivator>();
        // The list mixes an activator on another object, a null and a Transform that is no
        // activator. Only real activators end up in `allActivators`, the keeper's own first and
        // then the custom one.
        initializer.customActivators = [custom, null, keeper.Transform];
        EngineObject.DontDestroyOnLoad(keeper);
        _game.Frames(1);
        initializer.InitActivators();
        // Each activator is initialised once, however often the initializer gets to it, and the
        // keeper's has been refreshed once, with the door closed.
        Assert.Equal((1, 1), (activator.initCount, custom.initCount));
        Assert.Equal([false], activator.seen);
        Assert.Equal<IActivator>([activator, custom], initializer.allActivators!);

        // The keeper outlives "Hall", but the load drops its checkpoint subscription. It still
        // counts as initialised, so `Initialized` alone does not tell whether an activator is
        // listening.
        _game.Load("Study");
        activator.seen.Clear();
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Empty(activator.seen);
        Assert.True(activator.Initialized);
    }

    [Fact]
    public void The_animator_activator_writes_the_value_of_the_last_state_that_holds_and_keeps_it_when_none_holds()
    {
        var obj = _game.Find("Logic");
        var animator = obj.AddComponent<Animator>();
        // Lets the pose be read while the object is off, so the check below sees a skipped refresh
        // and not a reset animator.
        animator.keepStateOnDisable = true;
        animator.runtimeAnimatorController = new AnimatorController("Door").AddInt("pose", 5);
        var anim = obj.AddComponent<SqmActivatorAnim>();
        anim.anim = animator;
        anim.stateName = "pose";
        anim.states =
        [
            new() { stateVal = 1, paramPairs = [Scenes.Pair("door", "open")] },
            new() { stateVal = 2, operation = SqmActivatorAnim.AnimStateInfo.OperationMode.Or, paramPairs = [Scenes.Pair("lamp", "on"), Scenes.Pair("lamp", "broken")] },
        ];
        anim.Init();
        anim.RefreshSelf();
        // Door closed and lamp off: neither state holds, so the controller's default of 5 stays.
        Assert.Equal(5, animator.GetInteger("pose"));

        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Equal(1, animator.GetInteger("pose"));
        Checkpoints.SetLocalSceneCheckpoint("lamp", "on");
        Assert.Equal(2, animator.GetInteger("pose"));
        // A change refreshes only the states that use its key.
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Equal(1, animator.GetInteger("pose"));
        anim.RefreshSelf();
        Assert.Equal(2, animator.GetInteger("pose"));

        // Switched off it skips refreshes, and catches up when switched on again.
        obj.SetActive(false);
        Checkpoints.SetLocalSceneCheckpoint("lamp", "off");
        Checkpoints.SetLocalSceneCheckpoint("door", "open");
        Assert.Equal(2, animator.GetInteger("pose"));
        obj.SetActive(true);
        Assert.Equal(1, animator.GetInteger("pose"));

        // With the door closed and the lamp off no state holds, so the hand-set 7 survives a full
        // refresh.
        Checkpoints.SetLocalSceneCheckpoint("door", "closed");
        animator.SetInteger("pose", 7);
        anim.RefreshSelf();
        Assert.Equal(7, animator.GetInteger("pose"));
    }
}
