/*
 * Checks the objects that outlive scene changes: how they register and initialise, how duplicates
 * are dropped, and how components on them show or hide the interface by scene or by an open panel.
 * Scenes are built in code with a CodeSceneSource and played through FlowGame. Probe components
 * write their calls to static journals, whose exact content and order are compared.
 * PersistSceneObject.Get and GetGm look the survivors up by key.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Flow;

public sealed class PersistentObjectTests
{
    public PersistentObjectTests()
    {
        // The journals are static and outlive a test, while xUnit runs this constructor before
        // each case, so entries from earlier cases cannot reach the comparisons.
        PersistProbe.Journal.Clear();
        ForcedProbe.Journal.Clear();
    }

    /// <summary>A "UI" object like the game's: the persistent marker first, a live child and a switched-off child with handlers.</summary>
    private static SceneObject AddUi(Scene scene, string label, string key = "UI", string name = "UI")
    {
        var ui = scene.Object(name);
        // The key may be empty, in which case the object registers under its own name.
        ui.AddComponent<PersistSceneObject>().key = key;
        ui.Child("Canvas").AddComponent<PersistProbe>().label = label + "-canvas";
        // This probe is initialised but does not wake, which is why the journals show an init
        // entry for it and no awake entry.
        ui.Child("Hidden", active: false).AddComponent<PersistProbe>().label = label + "-hidden";
        return ui;
    }

    [Fact]
    public void The_UI_object_survives_two_scene_changes_as_the_only_copy_and_initialises_its_handlers_once()
    {
        // Both scenes place their own UI, with different labels, so a journal entry tells which
        // copy it came from.
        var source = new CodeSceneSource()
            .Add("Hall", s => AddUi(s, "hall"))
            .Add("Study", s => AddUi(s, "study"));
        using var game = new FlowGame(source, "Hall");

        var ui = PersistSceneObject.GetGm("UI");
        Assert.NotNull(ui);
        Assert.True(ui!.Scene!.IsPersistent);
        // Handlers below the object are called before they wake, switched-off ones included, in hierarchy order.
        Assert.Equal(["init hall-canvas", "init hall-hidden", "awake hall-canvas"], PersistProbe.Journal);

        // Through the loader, as the game changes scenes: the switch happens at the end of a frame.
        foreach (var next in new[] { "Study", "Hall" })
        {
            SimpleQuest.Instance!.Scenes!.LoadScene(next, false, 0f);
            game.FramesUntil(() => game.ActiveScene.Name == next);
            game.Frames(1);
        }

        Assert.Same(ui, Assert.Single(game.AllObjects(), o => o.Name == "UI"));
        Assert.False(ui.IsDestroyed);
        // The copies placed in the later scenes never woke up, let alone initialised.
        Assert.Equal(["init hall-canvas", "init hall-hidden", "awake hall-canvas"], PersistProbe.Journal);
        // Includes the switched-off child, whose handler must have been given the same surviving
        // marker.
        Assert.All(ui.GetComponentsInChildren<PersistProbe>(true), p => Assert.Same(PersistSceneObject.Get("UI"), p.initialisedBy));
    }

    [Theory]
    [InlineData("", "Canvas", "Canvas")]
    [InlineData("HUD", "Canvas", "HUD")]
    public void An_object_is_registered_under_its_key_or_else_its_name(string key, string objectName, string registeredAs)
    {
        var source = new CodeSceneSource().Add("Hall", s => AddUi(s, "hall", key, objectName));
        using var game = new FlowGame(source, "Hall");

        var persist = PersistSceneObject.Get(registeredAs);
        Assert.NotNull(persist);
        // With an empty key the field itself is filled in: the first case starts with "" and ends
        // with "Canvas".
        Assert.Equal(registeredAs, persist!.key);
        Assert.Equal(objectName, persist.SceneObject.Name);
        // Nothing may answer to the other name. The first case tries "UI", and the second tries
        // "Canvas", since a given key replaces the object's name.
        Assert.Null(PersistSceneObject.Get(registeredAs == objectName ? "UI" : objectName));
    }

    /// <summary>
    /// The last scene visited decides: MainMenu then Study shows the bar again, and the reverse
    /// order hides it. The match is case-sensitive, so "mainmenu" does not count as listed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MainMenu" }, false)]
    [InlineData(new[] { "MainMenu", "Study" }, true)]
    [InlineData(new[] { "Study", "MainMenu" }, false)]
    [InlineData(new[] { "mainmenu" }, true)]
    public void DisableInScenes_hides_its_object_exactly_in_the_listed_scenes(string[] visits, bool activeAtTheEnd)
    {
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            var ui = s.Object("UI");
            ui.AddComponent<PersistSceneObject>().key = "UI";
            // The component sits on the object it hides, so it has to react to a scene change even
            // while that object is switched off.
            ui.Child("Bar").AddComponent<DisableInScenes>().scenes = ["MainMenu"];
        });
        foreach (var name in new[] { "MainMenu", "Study", "mainmenu" }) source.Add(name, _ => { });
        using var game = new FlowGame(source, "Hall");
        var bar = game.AllObjects().Single(o => o.Name == "Bar");
        Assert.True(bar.ActiveSelf);

        foreach (var scene in visits) game.Load(scene);

        Assert.Equal(activeAtTheEnd, bar.ActiveSelf);
        Assert.Equal(!activeAtTheEnd, bar.GetComponent<DisableInScenes>()!.IsActiveSceneInList());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_covering_panel_hides_the_options_bar_and_the_inventory_bar_while_it_is_shown(bool inventoryNamedByController)
    {
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            var ui = s.Object("UI");
            ui.AddComponent<PersistSceneObject>().key = "UI";
            var canvas = ui.Child("Canvas");
            canvas.Child("OptionsBar");
            var inventory = canvas.Child("Inventory");
            // The inventory bar can be found in two ways, by the controller's reference or by a
            // UIInventory component on the bar, and each case provides just one of them.
            if (inventoryNamedByController) ui.AddComponent<UIInterfaceController>().inventory = inventory;
            else inventory.AddComponent<Orrery.Game.Inventory.UIInventory>();
            // The panel starts switched off and lies outside the canvas, so the bars change
            // through its components and not through a shared parent.
            var panel = ui.Child("Panel", active: false);
            panel.AddComponent<DisableOptionsBarWhenActive>();
            panel.AddComponent<DisableInventoryWhenActive>();
        });
        using var game = new FlowGame(source, "Hall");
        var panel = game.AllObjects().Single(o => o.Name == "Panel");
        var optionsBar = game.AllObjects().Single(o => o.Name == "OptionsBar");
        var inventoryBar = PersistSceneObject.GetGm("UI")!.Transform.Find("Canvas/Inventory")!.SceneObject;

        panel.SetActive(true);
        Assert.False(optionsBar.ActiveSelf);
        Assert.False(inventoryBar.ActiveSelf);

        panel.SetActive(false);
        Assert.True(optionsBar.ActiveSelf);
        Assert.True(inventoryBar.ActiveSelf);

        // A second showing checks that the bars are still found and hidden after they have been
        // off and on once.
        panel.SetActive(true);
        Assert.False(optionsBar.ActiveSelf);
        Assert.False(inventoryBar.ActiveSelf);
    }

    [Fact]
    public void ForceAwakeCaller_reaches_the_receivers_of_switched_off_objects_but_not_their_children()
    {
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            var sleeping = s.Object("Sleeping", active: false);
            sleeping.AddComponent<ForcedProbe>().label = "sleeping-1";
            sleeping.AddComponent<ForcedProbe>().label = "sleeping-2";
            // The child is active itself but sleeps under its parent; its label must be missing
            // from the journal, because the call does not descend.
            sleeping.Child("Child").AddComponent<ForcedProbe>().label = "child";
            var caller = s.Object("Caller");
            caller.AddComponent<ForcedProbe>().label = "self";
            // The list names Sleeping alone, yet "self" comes first in the journal: the caller
            // also serves the receivers on its own object, before the listed ones.
            caller.AddComponent<ForceAwakeCaller>().callFor = [sleeping];
        });
        using var game = new FlowGame(source, "Hall");

        Assert.Equal(["self", "sleeping-1", "sleeping-2"], ForcedProbe.Journal);
    }

    [Fact]
    public void The_interface_controller_moves_the_inventory_bar_away_and_back_and_the_first_controller_stays_the_instance()
    {
        var source = new CodeSceneSource()
            .Add("Hall", s =>
            {
                var ui = s.Object("UI");
                var bar = ui.Child("InventoryBar");
                // The controller is given a hidden position but no normal one, so it must remember
                // this -300 itself to be able to return the bar.
                bar.Transform.Position = new Orrery.Engine.Maths.Vector3(0, -300, 0);
                var controller = ui.AddComponent<UIInterfaceController>();
                controller.inventory = bar;
                controller.inventoryHidePos = new Orrery.Engine.Maths.Vector3(0, -600, 0);
                // Keeps the first controller alive through the load of Study, so it still exists
                // when the second one wakes and must not be replaced.
                ui.AddComponent<PersistSceneObject>().key = "UI";
            })
            .Add("Study", s => s.Object("Second").AddComponent<UIInterfaceController>());
        using var game = new FlowGame(source, "Hall");
        var first = UIInterfaceController.Instance!;
        var bar = first.inventory!;

        first.MoveInventoryUp();
        // No frame is stepped between the call and the check, so the move has to take effect at
        // once.
        Assert.Equal(new Orrery.Engine.Maths.Vector3(0, -600, 0), bar.Transform.Position);
        first.MoveInventoryDefault();
        Assert.Equal(new Orrery.Engine.Maths.Vector3(0, -300, 0), bar.Transform.Position);

        game.Load("Study");
        Assert.Same(first, UIInterfaceController.Instance);
    }
}
