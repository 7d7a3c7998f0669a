/*
 * Covers the life of the quest root, the SimpleQuest object that carries the checkpoint,
 * inventory, scene and dialog managers. Reading SimpleQuest.Instance either returns the existing
 * root or creates one, fills in missing managers as children, and keeps the root across scene
 * loads. Each test builds its own GameWorld from scenes written in code and looks at the resulting
 * object tree. The order matters: resources and scenes have to be set up before the first read of
 * Instance, and once the root is destroyed no new one is made.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;
using Orrery.Game.Dialogs;
using Orrery.Game.Flow;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class RootTests
{
    /// <summary>
    /// Includes the persistent scene, because a root that survives a scene change lives there and
    /// not in a loaded scene.
    /// </summary>
    private static List<SceneObject> Roots(GameWorld game) =>
        [.. game.World.Scenes.LoadedScenes.SelectMany(s => s.GetRootObjects()).Concat(game.World.Scenes.PersistentScene.GetRootObjects())];

    [Fact]
    public void Asking_for_the_root_creates_one_root_with_its_four_managers_that_survives_scene_changes()
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", _ => { }).Add("Study", _ => { }), "Hall");

        var root = SimpleQuest.Instance;
        Assert.NotNull(root);
        // The second read must return the same object; the count of roots below shows that it left
        // no extra one behind.
        Assert.Same(root, SimpleQuest.Instance);
        Assert.True(SimpleQuest.Initialized);
        var rootObject = Assert.Single(Roots(game), o => o.GetComponent<SimpleQuest>() is not null);
        Assert.Equal("SimpleQuest", rootObject.Name);
        Assert.Equal("ObjToDestroy", rootObject.Tag);
        Assert.Equal(["Checkpoints", "Inventory", "Scenes", "Dialogs"], rootObject.Transform.Children.Select(c => c.Name));
        Assert.Same(root!.Checkpoints, rootObject.GetComponentInChildren<CheckpointManager>());
        Assert.Empty(root.Inventory!.GetItemsList());
        // No inventory template was registered, so an empty inventory is made and exactly this one
        // warning is logged.
        Assert.Equal(["InventoryManager was not preconfigure"], game.Texts(LogLevel.Warning));

        game.Load("Study");
        Assert.Same(root, SimpleQuest.Instance);
        Assert.False(root.IsDestroyed);
        Assert.True(rootObject.Scene!.IsPersistent);
    }

    [Fact]
    public void A_root_placed_in_a_scene_uses_the_managers_among_its_descendants_and_a_second_root_removes_itself()
    {
        var source = new CodeSceneSource()
            .Add("Hall", scene =>
            {
                var root = scene.Object("Root");
                root.AddComponent<SimpleQuest>();
                root.Child("MyCheckpoints").AddComponent<CheckpointManager>();
                // The loader sits two levels down, so the search for managers has to go deeper
                // than direct children.
                root.Child("Deep").Child("MyLoader").AddComponent<SceneLoader>();
            })
            .Add("Study", scene =>
            {
                var second = scene.Object("SecondRoot");
                second.AddComponent<SimpleQuest>();
                second.Child("OtherCheckpoints").AddComponent<CheckpointManager>();
            });
        using var game = new GameWorld(source, "Hall");

        var root = SimpleQuest.Instance!;
        Assert.Equal("Root", root.Name);
        Assert.Equal("MyCheckpoints", root.Checkpoints!.Name);
        Assert.Equal("MyLoader", root.Scenes!.Name);
        // Checkpoints and the loader were found, so only Inventory and Dialogs are created, and
        // they come after the existing children. There is no extra "Scenes" child, as the loader
        // under "Deep" fills that role.
        Assert.Equal(["MyCheckpoints", "Deep", "Inventory", "Dialogs"], root.Transform.Children.Select(c => c.Name));

        game.Load("Study");
        // The frame gives the removal of the second root time to finish before the tree is
        // examined.
        game.Frames(1);
        Assert.Same(root, SimpleQuest.Instance);
        Assert.DoesNotContain(Roots(game), o => o.Name == "SecondRoot");
        Assert.Equal("MyCheckpoints", root.Checkpoints.Name);
        // Removing a duplicate must not count as shutdown, unlike destroying the real root, or
        // Instance would return null from then on.
        Assert.False(SimpleQuest.ApplicationIsQuitting);
    }

    [Fact]
    public void The_inventory_template_is_copied_under_the_root()
    {
        var source = new CodeSceneSource().Add("Hall", _ => { });
        // Started without a scene, so the template can be registered before anything asks for the
        // root.
        using var game = new GameWorld(source);
        var template = MemoryResourceProvider.CreateTemplate("InventoryManager");
        var manager = template.AddComponent<InventoryManager>();
        manager.itemsList = [new ItemInfo { key = "key" }, new ItemInfo { key = "lamp" }];
        game.Resources.Add("InventoryManager", template);
        game.Load("Hall");

        var inventory = SimpleQuest.Instance!.Inventory!;
        // The root holds a copy, so changes made in play do not land on the template component.
        Assert.NotSame(manager, inventory);
        Assert.Equal(["key", "lamp"], inventory.GetAllExistingItems().Select(i => i.key));
        Assert.Same(SimpleQuest.Instance.Transform, inventory.Transform.Parent);
        // The counterpart of the warning logged when no template exists.
        Assert.Empty(game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Managers_that_ask_for_the_root_while_it_initialises_do_not_start_a_second_initialisation()
    {
        // The scene's activator asks for the root (for its checkpoint events) from inside the
        // root's own initialisation; it must get the root as it stands and subscribe exactly once.
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"));
            scene.Object("Root").AddComponent<SimpleQuest>();
            var open = scene.Object("DoorOpen");
            open.When(Scenes.Pair("door", "open"));
            open.AddComponent<SqmActivatorGm>();
        });
        using var game = new GameWorld(source, "Hall");

        var activator = game.Get<SqmActivatorGm>("DoorOpen");
        // A second initialisation would run Init again or leave a second root; both are ruled out
        // here before the subscription itself is tried.
        Assert.Equal(1, activator.initCount);
        Assert.False(activator.SceneObject.ActiveSelf);
        Assert.Single(Roots(game), o => o.GetComponent<SimpleQuest>() is not null);
        // The write shows that the activator is subscribed to the checkpoints of the root that
        // remained.
        SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint("door", "open");
        Assert.True(activator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_root_begins_shutdown_after_which_no_root_is_created()
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", _ => { }), "Hall");
        var root = SimpleQuest.Instance!;
        var focus = new List<bool>();
        // The event is static, so the handler is attached to the type and not to this root.
        SimpleQuest.onApplicationFocus += focus.Add;
        game.World.NotifyFocus(false);
        game.World.NotifyFocus(true);
        Assert.Equal([false, true], focus);

        EngineObject.Destroy(root.SceneObject);
        // Holds right after the Destroy call, with no frame run in between.
        Assert.True(SimpleQuest.ApplicationIsQuitting);
        // From here a read returns null instead of creating a root, so callers must expect null
        // during shutdown.
        Assert.Null(SimpleQuest.Instance);
        Assert.DoesNotContain(Roots(game), o => o.Name == "SimpleQuest");
    }
}
