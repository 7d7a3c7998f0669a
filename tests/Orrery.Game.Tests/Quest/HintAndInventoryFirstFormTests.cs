/*
 * Covers taken hints and the coin balance of HintSystem, and the item flags of the inventory. The
 * constructor registers three items before loading Hall, with Study as a second room for effects
 * that depend on the scene. Tests subscribe to events, act through HintSystem.inst or
 * SimpleQuest.Instance, and compare the recorded events with the stored keys. Announcing and
 * storing are checked separately, because a repeated action may be announced again without
 * changing the store.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class HintAndInventoryFirstFormTests : IDisposable
{
    private readonly GameWorld _game;

    public HintAndInventoryFirstFormTests()
    {
        _game = new GameWorld(new CodeSceneSource().Add("Hall", _ => { }).Add("Study", _ => { }));
        _game.AddInventory("key", "fuse", "lamp");
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Taken_hints_are_kept_per_scene_stored_once_and_announced_every_time()
    {
        var shown = new List<string>();
        HintSystem.inst.OnHintShown += (id, v) => shown.Add(id + "=" + v);
        HintSystem.inst.AddHintIdToRewarded("lever");
        HintSystem.inst.AddHintIdToRewarded("lever");
        Assert.Equal(["lever=True", "lever=True"], shown);
        // The list is stored as a length and numbered entries, each holding hint id and scene
        // joined by "$". Taking "lever" twice leaves the length at 1.
        Assert.Equal(new Dictionary<string, object> { ["s_HintSystem_rewardedHintslen"] = 1, ["s_HintSystem_rewardedHints0"] = "lever$Hall" }, _game.Store.Snapshot());
        Assert.True(HintSystem.inst.IsHintWasRewarded("lever"));

        _game.Load("Study");
        // A taken hint is identified by id and scene together, so the same id is still free in
        // Study.
        Assert.False(HintSystem.inst.IsHintWasRewarded("lever"));

        // A new run reads the taken hints back; an entry that does not split in two reads as ("NULL", "NULL").
        _game.Store.SetString("s_HintSystem_rewardedHints1", "odd$id$Study");
        // The length must be raised by hand as well, since it decides how many entries are read
        // back.
        _game.Store.SetInt("s_HintSystem_rewardedHintslen", 2);
        // The reset makes the hint system load again from the store, as at a new start. The
        // three-part entry becomes a NULL pair and keeps its place, without harming the valid one
        // before it.
        QuestStatics.ResetForNewWorld();
        Assert.Equal([("lever", "Hall"), ("NULL", "NULL")], HintSystem.inst.rewardedHints);
    }

    [Fact]
    public void Clearing_taken_hints_announces_those_of_the_active_scene_and_deletes_all()
    {
        HintSystem.inst.AddHintIdToRewarded("lever");
        _game.Load("Study");
        HintSystem.inst.AddHintIdToRewarded("globe");
        var shown = new List<string>();
        HintSystem.inst.OnHintShown += (id, v) => shown.Add(id + "=" + v);
        HintSystem.inst.ClearRewarded();
        // "lever" was taken in Hall, so it is deleted without an event while Study is active;
        // "globe" is announced with False.
        Assert.Equal(["globe=False"], shown);
        Assert.Empty(HintSystem.inst.rewardedHints);
        Assert.Empty(_game.Store.Snapshot());
    }

    [Theory]
    [InlineData(5, -5, 0, true)]
    [InlineData(5, 5, 5, false)]
    [InlineData(0, 3, 3, true)]
    public void The_coin_balance_never_goes_below_zero_and_reports_real_changes(int start, int write, int stored, bool reported)
    {
        HintSystem.inst.Coins = start;
        var changes = new List<(int, int)>();
        // Subscribed after the starting balance is set, so that write is not recorded.
        HintSystem.inst.OnCoinsChange += (c, d) => changes.Add((c, d));
        HintSystem.inst.Coins = write;
        Assert.Equal(stored, _game.Store.GetInt("s_HintSystem_Coins", -1));
        // The difference is taken from the balance after limiting: 5 to -5 stores 0 and reports
        // -5, not -10. Writing 5 over 5 reports nothing.
        Assert.Equal(reported ? [(stored, stored - start)] : [], changes);
    }

    [Fact]
    public void Possession_is_a_stored_flag_per_item_and_changes_are_announced()
    {
        var inventory = SimpleQuest.Instance!.Inventory!;
        var events = new List<string>();
        inventory.OnItemAdded += k => events.Add("+" + k);
        inventory.OnItemRemoved += k => events.Add("-" + k);
        inventory.OnItemChangeForActivators += k => events.Add("activators " + k);

        inventory.AddItemToPlayerInventory("ghost");
        Assert.Equal(["Item not found in InventoryManager 'ghost'"], _game.Texts(LogLevel.Error));
        // Removing an item the player doesn't hold is silent and writes no flag.
        inventory.RemoveItemFromPlayerInventory("key", true);
        Assert.Empty(events);
        Assert.Empty(_game.Store.Snapshot());

        inventory.AddItemToPlayerInventory("lamp");
        inventory.AddItemToPlayerInventory("key");
        inventory.AddItemToPlayerInventory("key");
        // "key" comes before "lamp" in the returned list although it was added later, which
        // matches the order of registration; the list is reversed here for the comparison. Adding
        // "key" twice doesn't list it twice.
        Assert.Equal(["lamp", "key"], inventory.GetAllItemsInPlayerInventory().Select(i => i.key).Reverse());
        // With false the removal still raises OnItemRemoved but skips the activators event, so
        // "-lamp" stands alone below.
        inventory.RemoveItemFromPlayerInventory("lamp", false);
        inventory.RemoveAllItems();
        Assert.Equal(["+lamp", "activators lamp", "+key", "activators key", "+key", "activators key", "-lamp", "-key", "activators key"], events);
        // Removal writes 0 instead of deleting the key. "fuse" was never held, so RemoveAllItems
        // leaves no entry for it.
        Assert.Equal(new Dictionary<string, object> { ["s_ITEMS_lamp"] = 0, ["s_ITEMS_key"] = 0 }, _game.Store.Snapshot());
        Assert.Contains("key was added to player inventory", _game.Texts(LogLevel.Info));
    }
}
