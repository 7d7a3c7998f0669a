/*
 * Checks how named checkpoint values are declared, read, written and announced in a small game of
 * three rooms. Each test builds its own GameWorld over the rooms from TwoRooms, reads through the
 * static CheckpointManager, writes through SimpleQuest.Instance, and looks at the store, the log
 * or recorded events. A read falls back from the stored value to the default declared in a
 * CheckStatesContainer. Loading another room replaces the local container, keeps the global one
 * and drops event subscriptions, so the order of loads and subscriptions matters.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class CheckpointTests
{
    /// <summary>
    /// Both rooms declare "door" but with different defaults, closed in Hall and open in Study, so
    /// a read shows which room's declaration was used. Cellar declares nothing, which gives the
    /// undeclared case. Passing false leaves the global declarations out of Hall, so they must come
    /// from the resource asset instead.
    /// </summary>
    private static CodeSceneSource TwoRooms(bool globalInScene = true) => new CodeSceneSource()
        .Add("Hall", scene =>
        {
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"));
            if (globalInScene) scene.Declare(CheckStatesContainer.Type.Global, ("power", "off", ["on", "off"]));
        })
        .Add("Study", scene => scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door", "open")))
        .Add("Cellar", _ => { });

    [Fact]
    public void Local_checkpoints_are_stored_per_scene_and_global_ones_once_for_the_game()
    {
        using var game = new GameWorld(TwoRooms(), "Hall");
        var checkpoints = SimpleQuest.Instance!.Checkpoints!;
        var local = new List<string>();
        var global = new List<string>();
        // The handler reads the checkpoint back while it is being called, so the recorded text
        // also proves that the new value is already readable when the event fires.
        checkpoints.OnLocalSceneCheckpointChanged += (k, v) => local.Add(k + "=" + v + ":" + CheckpointManager.GetLocalSceneCheckPoint(k, null));
        checkpoints.OnGlobalCheckpointChanged += (k, v) => global.Add(k + "=" + v);

        checkpoints.SetLocalSceneCheckpoint("door", "open");
        // Writing the same value again is announced again: checkpoint events report writes, not
        // changes, hence the two equal entries expected below.
        checkpoints.SetLocalSceneCheckpoint("door", "open");
        checkpoints.SetGlobalCheckpoint("power", "on");

        // A local key puts the scene name before the checkpoint name, "Hall" + "door", while a
        // global key has no scene part. Changing this format would orphan values already stored.
        Assert.Equal("open", game.Store.GetString("s_CHECKPOINT_Halldoor"));
        Assert.Equal("on", game.Store.GetString("s_CHECKPOINT_power"));
        Assert.Equal(["door=open:open", "door=open:open"], local);
        Assert.Equal(["power=on"], global);

        game.Load("Study");
        // Nothing is stored for Study yet, so this is its declared default. The write that follows
        // gets its own key and leaves Hall's value alone.
        Assert.Equal("open", CheckpointManager.GetLocalSceneCheckPoint("door", null));
        SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint("door", "closed");
        Assert.Equal("closed", game.Store.GetString("s_CHECKPOINT_Studydoor"));
        Assert.Equal("open", game.Store.GetString("s_CHECKPOINT_Halldoor"));
        Assert.Equal("on", CheckpointManager.GetGlobalCheckPoint("power", null));
    }

    [Fact]
    public void Unwritten_checkpoints_read_their_declared_default_without_creating_a_key()
    {
        using var game = new GameWorld(TwoRooms(), "Hall");
        Assert.Equal("closed", CheckpointManager.GetLocalSceneCheckPoint("door", null));
        Assert.Equal("off", CheckpointManager.GetGlobalCheckPoint("power", null));
        // Reading must not save the default, so the store stays empty after both reads.
        Assert.Empty(game.Store.Snapshot());
        Assert.Empty(game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Undeclared_checkpoints_read_as_none_with_a_warning_naming_the_key_and_the_context()
    {
        using var game = new GameWorld(TwoRooms(), "Cellar");
        var context = game.World.Scenes.ActiveScene.CreateObject("Lamp");

        // The second argument is the object reported as the context of the warning; it plays no
        // part in finding the value.
        Assert.Null(CheckpointManager.GetLocalSceneCheckPoint("door", context));
        Assert.Null(CheckpointManager.GetGlobalCheckPoint("lamp", context));
        // No scene carries global declarations and no asset holds them: that is reported too.
        var warnings = game.Lines(LogLevel.Warning).ToList();
        // One warning comes from the local read and two from the global read: first the
        // declarations asset that can't be loaded, then the key itself. The asset warning belongs
        // to no caller, so its context is null.
        Assert.Equal(3, warnings.Count);
        Assert.Equal("Can't get deffault value for 'door'. It not exists in local CheckStateContainer.", warnings[0].Text);
        Assert.Equal("Can't load global check state declarations 'CheckStateInfoList_Global'", warnings[1].Text);
        Assert.Contains("'lamp'", warnings[2].Text);
        Assert.Equal(["Lamp", null, "Lamp"], warnings.Select(w => w.Context));
    }

    [Fact]
    public void The_local_container_follows_the_active_scene_and_the_global_one_is_created_once_when_no_scene_has_one()
    {
        // No start scene is given, because the asset must be registered before the first room
        // loads and the global container is looked for.
        using var game = new GameWorld(TwoRooms(globalInScene: false));
        var declarations = new CheckStateInfoList_SO();
        declarations.infosList.Add(new CheckStateInfo { name = "power", defValue = "off", posibleValues = ["on", "off"] });
        game.Resources.Add("CheckStateInfoList_Global", declarations);
        game.Load("Hall");

        var hallLocal = CheckStatesContainer.local;
        Assert.Equal("closed", hallLocal!.infosDict["door"].defValue);
        var global = CheckStatesContainer.global!;
        Assert.Equal("CheckStatesContainer_Global", global.Name);
        Assert.Equal(CheckStatesContainer.Type.Global, global.type);
        // Living in the persistent scene is what lets the created container outlast the room that
        // was loading when it was made.
        Assert.True(global.SceneObject.Scene!.IsPersistent);
        Assert.Equal("off", CheckpointManager.GetGlobalCheckPoint("power", null));

        game.Load("Study");
        Assert.NotSame(hallLocal, CheckStatesContainer.local);
        Assert.Equal("open", CheckStatesContainer.local!.infosDict["door"].defValue);
        Assert.Same(global, CheckStatesContainer.global);
        game.Load("Cellar");
        // A room without local declarations leaves the local container null, rather than keeping
        // the one of the previous room.
        Assert.Null(CheckStatesContainer.local);
        Assert.Same(global, CheckStatesContainer.global);
        Assert.Single(game.World.Scenes.PersistentScene.GetRootObjects(), o => o.Name == "CheckStatesContainer_Global");
    }

    [Fact]
    public void A_scene_change_drops_every_subscription_made_in_the_old_scene()
    {
        // Subscriptions are made in Hall and the events are then provoked in Study through the
        // same objects, so the objects stay usable and only their handlers are gone.
        using var game = new GameWorld(TwoRooms(), "Hall");
        var checkpoints = SimpleQuest.Instance!.Checkpoints!;
        var calls = 0;
        checkpoints.OnLocalSceneCheckpointChanged += (_, _) => calls++;
        checkpoints.OnGlobalCheckpointChanged += (_, _) => calls++;
        HintSystem.inst.OnHintShown += (_, _) => calls++;
        var inventory = SimpleQuest.Instance.Inventory!;
        // The item has to be known to the inventory first, since adding an unknown key is refused.
        inventory.itemsList.Add(new ItemInfo { key = "lamp" });
        inventory.OnItemChangeForActivators += _ => calls++;

        game.Load("Study");
        checkpoints.SetLocalSceneCheckpoint("door", "closed");
        checkpoints.SetGlobalCheckpoint("power", "on");
        HintSystem.inst.AddHintIdToRewarded("h");
        inventory.AddItemToPlayerInventory("lamp");
        // Proves that the add took effect, so the zero below means dropped handlers and not an
        // action that did nothing.
        Assert.True(inventory.PlayerHasItem("lamp"));
        Assert.Equal(0, calls);
    }
}
