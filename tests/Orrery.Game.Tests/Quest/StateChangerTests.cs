/*
 * Tests the components that change quest state, and a logic component that reacts to coins, on one
 * bare object named Changer. The constructor declares a door and a lamp as local checkpoints with
 * their permitted values, and the tests add the component they need. Checkpoint writes are
 * observed through the manager's change event, and rejected pairs through the error log.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class StateChangerTests : IDisposable
{
    private readonly GameWorld _game;

    public StateChangerTests()
    {
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            // The lamp starts "off" and permits "on" and "off". "ajar" is not among the door's
            // permitted values, which the invalid pairs below rely on.
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"), ("lamp", "off", ["on", "off"]));
            scene.Object("Changer");
        });
        _game = new GameWorld(source);
        // Read only for its effect: it creates the root before Hall is loaded.
        _ = SimpleQuest.Instance;
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_invalid_pair_is_skipped_and_the_pairs_after_it_are_still_written_each_with_its_own_notification()
    {
        var changer = _game.Find("Changer").AddComponent<SqmChangeState>();
        changer.sets = [Scenes.Set("door", "open"), Scenes.Set("door", "ajar"), Scenes.Set("lamp", "on")];
        var writes = new List<string>();
        // The handler records both stored values at the moment of the event, which reveals whether
        // pairs are written singly or as a batch.
        SimpleQuest.Instance!.Checkpoints!.OnLocalSceneCheckpointChanged += (k, _) =>
            writes.Add(k + ":" + CheckpointManager.GetLocalSceneCheckPoint("door", null) + "," + CheckpointManager.GetLocalSceneCheckPoint("lamp", null));

        changer.ChangeChekpoint();

        // The lamp is still "off" when the door is announced, so a pair is written and announced
        // before the next is handled. "ajar" produces no entry.
        Assert.Equal(["door:open,off", "lamp:open,on"], writes);
        var error = Assert.Single(_game.Lines(LogLevel.Error));
        Assert.Equal("Changer", error.Context);
        Assert.Contains("stateVal='ajar'", error.Text);
    }

    [Fact]
    public void A_new_changer_holds_one_empty_pair_which_validation_rejects()
    {
        var changer = _game.Find("Changer").AddComponent<SqmChangeState>();
        var conditional = _game.Find("Changer").AddComponent<SqmChangeState_Conditional>();
        Assert.False(changer.Validate(null));
        Assert.False(conditional.Validate(null));
        changer.ChangeChekpoint();
        // One error comes from validating the changer, two from the conditional with its two
        // branches, and one from running the changer: 1 + 2 + 1 = 4.
        Assert.Equal(4, _game.Texts(LogLevel.Error).Count(t => t.EndsWith("error = 'State is null or empty'")));
        Assert.DoesNotContain(_game.Store.Snapshot().Keys, k => k.StartsWith("s_CHECKPOINT_"));
    }

    [Fact]
    public void The_conditional_changer_remembers_the_last_branch()
    {
        var changer = _game.Find("Changer").AddComponent<SqmChangeState_Conditional>();
        changer.setsTrue = [Scenes.Set("door", "open")];
        changer.setsFalse = [Scenes.Set("door", "closed")];
        var writes = new List<string>();
        SimpleQuest.Instance!.Checkpoints!.OnLocalSceneCheckpointChanged += (_, v) => writes.Add(v);

        changer.ChangeChekpoint();
        changer.ChangeCheckpoint(true);
        changer.ChangeChekpoint();
        // The first call uses the initial false, the second sets true, and the third has no
        // argument and repeats true.
        Assert.Equal(["closed", "open", "open"], writes);
        Assert.True(changer.value);
    }

    [Fact]
    public void The_coin_logic_is_true_after_a_gain_until_the_next_change_and_refreshes_its_observers()
    {
        var obj = _game.Find("Changer");
        var coins = obj.AddComponent<SqmOnChangeCoins>();
        var probe = obj.AddComponent<ProbeActivator>();
        // Called by hand so that the probe is observing before the coins change.
        probe.Init();
        Assert.False(coins.CalcLogicResult());
        Assert.False(coins.IsKeyUsedHere("Coins"));

        HintSystem.inst.Coins = 3;
        HintSystem.inst.Coins = 3;
        HintSystem.inst.Coins = 1;
        HintSystem.inst.Coins = 4;
        // 3 is a gain, the repeated 3 is no change and sends nothing, 1 is a loss, and 4 is a gain
        // again.
        Assert.Equal([true, false, true], probe.seen);
        // The signed difference of the last change: 4 - 1 = 3.
        Assert.Equal(3, coins.lastChange);
    }
}
