using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Inventory;

namespace Orrery.Game.Tests.Inventory;

/// <summary>Combining by dropping one slot on another, with catalogues made for each rule.</summary>
public class CombinationTests
{
    /// <summary>A game holding <paramref name="items"/> in this order; slot 0 is the first.</summary>
    private static PlayRoom Holding(ItemInfo[] catalogue, Action<Scene>? room = null, params string[] held)
    {
        var game = new PlayRoom();
        game.UseCatalogue(catalogue);
        game.Room("Hall", room ?? (_ => { }));
        game.Load("Hall");
        foreach (var key in held) game.Inventory.AddItemToPlayerInventory(key);
        return game;
    }

    /// <summary>Drops slot <paramref name="dragged"/> on slot <paramref name="target"/>.</summary>
    private static void Drop(PlayRoom game, int dragged, int target) => game.Drag(game.SlotCenter(dragged), game.SlotCenter(target));

    /// <summary>The catalogue order is lamp, oil, result; the oil is dragged onto the lamp.</summary>
    [Theory]
    [InlineData("", "lamp", true, true, true)]            // the dragged oil names the lamp
    [InlineData("oil", "", true, true, false)]            // only the lamp names the oil: it must be dropped the other way
    [InlineData("", "lamp", false, true, false)]          // the lamp takes no part in combining
    [InlineData("", "lamp", true, false, false)]          // nor does the oil
    [InlineData("", "la*", true, true, true)]             // a mask the lamp's key fits
    [InlineData("", "l*p", true, true, true)]
    [InlineData("", "*", true, true, false)]              // a lone star fits no key
    [InlineData("", "am*", true, true, false)]
    [InlineData("", "lamp.", true, true, false)]
    public void The_dropped_item_must_name_the_receiving_one(string lampPartner, string oilPartner, bool lampCombines, bool oilCombines, bool combined)
    {
        using var game = Holding(
            [
                PlayRoom.Item("lamp", lampPartner, "lit_lamp", lampCombines),
                PlayRoom.Item("oil", oilPartner, "lit_lamp", oilCombines),
                PlayRoom.Item("lit_lamp"),
            ], null, "lamp", "oil");

        Drop(game, dragged: 1, target: 0);

        Assert.Equal(combined ? ["lit_lamp"] : ["lamp", "oil"], game.Shown());
        if (!combined && lampCombines && oilCombines)
            Assert.Contains("drag: oil other: lamp - is not combinable!", game.Infos());
        Assert.Empty(game.Errors());
    }

    [Theory]
    [InlineData("oil_lamp", "wick_lamp", "wick_lamp")]  // the dragged item's result wins
    [InlineData("oil_lamp", "", "oil_lamp")]            // else the receiving item's
    [InlineData("", "wick_lamp", "wick_lamp")]
    [InlineData("", "", null)]                           // none: both stay, the mistake is logged
    [InlineData("", "lamp_oil", null)]                   // one the catalogue does not know: the same
    public void The_default_combination_adds_the_result_and_removes_both_or_without_a_known_result_keeps_both(string lampResult, string wickResult, string? expected)
    {
        using var game = Holding(
            [
                PlayRoom.Item("lamp", "", lampResult),
                PlayRoom.Item("wick", "lamp", wickResult),
                PlayRoom.Item("oil_lamp"),
                PlayRoom.Item("wick_lamp"),
            ], null, "lamp", "wick");

        Drop(game, dragged: 1, target: 0);

        Assert.Equal(expected is null ? ["lamp", "wick"] : [expected], game.Shown());
        Assert.True(game.Inventory.PlayerHasItem("lamp") == (expected is null) && game.Inventory.PlayerHasItem("wick") == (expected is null));
        var error = wickResult.Length == 0 ? "Item combine result is not defined!" : $"Item not found in InventoryManager '{wickResult}'";
        Assert.Equal(expected is null ? [error] : [], game.Errors());
    }

    [Fact]
    public void A_processor_of_the_room_takes_the_pair_over_in_either_order_until_the_room_is_gone()
    {
        var catalogue = new[] { PlayRoom.Item("lamp", "oil", "lit_lamp"), PlayRoom.Item("oil", "lamp", "lit_lamp"), PlayRoom.Item("lit_lamp") };
        var calls = 0;
        InvItemsCombinationProcessor? processor = null;
        using var game = Holding(catalogue, s =>
        {
            processor = s.CreateObject("Workbench").AddComponent<InvItemsCombinationProcessor>();
            processor.itemKey1 = "oil";
            processor.itemKey2 = "lamp";
            processor.onCombine.AddListener(() => calls++);
        }, "lamp", "oil");
        game.Room("Study", _ => { });

        // An empty reaction still keeps the default combination from running.
        Drop(game, dragged: 1, target: 0);
        Drop(game, dragged: 0, target: 1);
        Assert.Equal(2, calls);
        Assert.Equal(["lamp", "oil"], game.Shown());

        processor!.onCombine.AddListener(processor.CreateNewItem);
        Drop(game, dragged: 0, target: 1);
        Assert.Equal(["lit_lamp"], game.Shown());

        game.Load("Study");
        game.Inventory.RemoveItemFromPlayerInventory("lit_lamp", true);
        game.Inventory.AddItemToPlayerInventory("lamp");
        game.Inventory.AddItemToPlayerInventory("oil");
        Drop(game, dragged: 1, target: 0);
        Assert.Equal(3, calls);
        Assert.Equal(["lit_lamp"], game.Shown());
    }

    [Theory]
    [InlineData("lamp", "ghost", "", "Cannot find both inventory items 'lamp' and 'ghost'", new[] { "lamp", "oil" })]
    [InlineData("oil", "lamp", "", "Item combine result is not defined!", new[] { "lamp", "oil" })]
    [InlineData("oil", "lamp", "lit_lamp", "Item not found in InventoryManager 'lit_lamp'", new[] { "lamp", "oil" })]
    public void A_processor_that_cannot_make_its_item_changes_nothing(string key1, string key2, string lampResult, string error, string[] shown)
    {
        InvItemsCombinationProcessor? processor = null;
        using var game = Holding([PlayRoom.Item("lamp", "", lampResult), PlayRoom.Item("oil")], s =>
        {
            processor = s.CreateObject("Workbench").AddComponent<InvItemsCombinationProcessor>();
            processor.itemKey1 = key1;
            processor.itemKey2 = key2;
        }, "lamp", "oil");

        processor!.CreateNewItem();

        Assert.Equal([error], game.Errors());
        Assert.Equal(shown, game.Shown());
    }

    /// <summary>The oil (slot 1) is selected, then the lamp (slot 0) tapped; only the oil names the lamp.</summary>
    [Theory]
    [InlineData(false, "lamp", false)]   // off, as the game starts: the tap only moves the selection
    [InlineData(true, "lamp", true)]     // on: combined as a drop of the oil on the lamp would
    [InlineData(true, "wick", false)]    // on, but the two do not go together: the selection moves
    public void With_combining_by_tapping_on_a_tap_on_another_item_combines_it_with_the_selected_one(bool option, string oilPartner, bool combined)
    {
        using var game = Holding(
            [PlayRoom.Item("lamp", "", "lit_lamp"), PlayRoom.Item("oil", oilPartner, "lit_lamp"), PlayRoom.Item("lit_lamp")],
            null, "lamp", "oil");
        Assert.False(Orrery.Game.Sound.Options.inst.combineByTap.Value);
        Orrery.Game.Sound.Options.inst.combineByTap.Value = option;

        game.Tap(game.SlotCenter(1));
        game.Tap(game.SlotCenter(0));

        Assert.Equal(combined ? ["lit_lamp"] : ["lamp", "oil"], game.Shown());
        Assert.Equal(combined ? null : "lamp", game.Bar.GetSelectedItemKey());
    }

    [Fact]
    public void The_catalogue_check_reports_each_duplicate_once()
    {
        using var game = Holding([PlayRoom.Item("a"), PlayRoom.Item("b"), PlayRoom.Item("a"), PlayRoom.Item("a"), PlayRoom.Item("b"), PlayRoom.Item("c")]);

        game.Inventory.Validate();

        Assert.Equal(["Found duplicate in itemsList - a", "Found duplicate in itemsList - b"], game.Errors());
    }

    [Fact]
    public void Clearing_the_inventory_from_the_scene_removes_everything_held()
    {
        using var game = Holding([PlayRoom.Item("a"), PlayRoom.Item("b")], s => s.CreateObject("Reset").AddComponent<InventoryClear>(), "b", "a");
        var removed = new List<string>();
        game.Inventory.OnItemRemoved += removed.Add;

        SceneObject.Find("Reset")!.GetComponent<InventoryClear>()!.ClearInventory();
        SceneObject.Find("Reset")!.GetComponent<InventoryClear>()!.ClearInventory();

        Assert.Equal(["a", "b"], removed);
        Assert.Empty(game.Shown());
    }
}
