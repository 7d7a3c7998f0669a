using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Game.Quest;

namespace Orrery.Game.Inventory;

/// <summary>
/// Lets a scene take over the combination of one pair of items (in either order): while the
/// component exists, dropping one of them on the other runs <see cref="onCombine"/> instead of the
/// default combination. The scene binds <see cref="CreateNewItem"/> or
/// <see cref="RemoveCombinationItems"/> to it as it needs.
/// </summary>
public class InvItemsCombinationProcessor : Behaviour, IInvItemsCombinationProcessor
{
    public string itemKey1 = "";
    public string itemKey2 = "";
    public EventList onCombine = new();

    protected override void Awake() => CombinationProcessors.Add(this);

    protected override void OnDestroy() => CombinationProcessors.Remove(this);

    public bool IsValidItems(ItemInfo thisItem, ItemInfo draggedItem) => IsPairKey(thisItem.key) && IsPairKey(draggedItem.key);

    public void Combine(ItemInfo thisItem, ItemInfo draggedItem) => onCombine.Invoke();

    public void CreateNewItem()
    {
        var inventory = SimpleQuest.Instance?.Inventory;
        if (inventory is null) return;
        var first = inventory.GetItemByKey(itemKey1);
        var second = inventory.GetItemByKey(itemKey2);
        if (first is null || second is null)
        {
            Log.Error("Cannot find both inventory items '" + itemKey1 + "' and '" + itemKey2 + "'", this);
            return;
        }
        var result = !string.IsNullOrEmpty(first.resultItemKey) ? first.resultItemKey : second.resultItemKey;
        if (string.IsNullOrEmpty(result))
        {
            Log.Error("Item combine result is not defined!", this);
            return;
        }
        // An unknown result would not be added, and the ingredients must not go for nothing.
        if (inventory.GetItemByKey(result) is null)
        {
            Log.Error("Item not found in InventoryManager '" + result + "'", this);
            return;
        }
        inventory.AddItemToPlayerInventory(result);
        RemoveCombinationItems();
    }

    public void RemoveCombinationItems()
    {
        var inventory = SimpleQuest.Instance?.Inventory;
        if (inventory is null) return;
        inventory.RemoveItemFromPlayerInventory(itemKey1, true);
        inventory.RemoveItemFromPlayerInventory(itemKey2, true);
    }

    private bool IsPairKey(string key) =>
        string.Equals(key, itemKey1, StringComparison.Ordinal) || string.Equals(key, itemKey2, StringComparison.Ordinal);
}
