using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Inventory;

/// <summary>
/// The item catalogue and the player's possession of each item, stored at once as "s_ITEMS_" + key
/// (1 while held, 0 after removal, absent means not held). The player's inventory is always the
/// catalogue filtered by these flags, in catalogue order.
///
/// Combining: dropping item B on item A combines them when B names A as its partner (B's
/// combine key is A's key or a mask that A's key fits). A scene can take over particular pairs
/// with a registered processor; otherwise B's result (else A's) is added and both go.
/// </summary>
public class InventoryManager : Behaviour, IInvItemsCombinationProcessor
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.s_ITEMS_);

    public delegate void VoidDelegate(string itemKey);

    public AudioClip? defaultPickupSound;
    public AudioClip? defaultUiSelectSound;
    public AudioClip? combineSound;
    public List<ItemInfo> itemsList = [];

    /// <summary>Raised after an item became held; never empty.</summary>
    public event Action<string> OnItemAdded = NoItem;

    /// <summary>Raised after an item stopped being held; never empty.</summary>
    public event Action<string> OnItemRemoved = NoItem;

    /// <summary>The activators' callbacks; emptied on every scene unload.</summary>
    public event VoidDelegate? OnItemChangeForActivators;

    private static void NoItem(string key) { }

    /// <summary>Called by the root once the managers exist.</summary>
    public void Init()
    {
    }

    public List<ItemInfo> GetItemsList() => itemsList;

    public IReadOnlyList<ItemInfo> GetAllExistingItems() => itemsList.AsReadOnly();

    public ItemInfo? GetItemByKey(string key) => itemsList.FirstOrDefault(i => i is not null && string.Equals(i.key, key, StringComparison.Ordinal));

    public List<ItemInfo> GetAllItemsInPlayerInventory() => [.. itemsList.Where(i => i is not null && PlayerHasItem(i.key))];

    /// <summary>The stored flag; the catalogue is not consulted.</summary>
    public bool PlayerHasItem(string key) => Utils.GetProgressFlag(key, PREFIX_FOR_SERIALIZATION);

    /// <summary>Adding a held item stores 1 again and raises both events again.</summary>
    public void AddItemToPlayerInventory(string key) => TryAddItemToPlayerInventory(key);

    /// <summary>As <see cref="AddItemToPlayerInventory"/>; false (and an error logged) for a key the catalogue does not know.</summary>
    public bool TryAddItemToPlayerInventory(string key)
    {
        if (GetItemByKey(key) is null)
        {
            Log.Error("Item not found in InventoryManager '" + key + "'", this);
            return false;
        }
        Utils.SetProgressFlag(key, PREFIX_FOR_SERIALIZATION, true);
        Log.Info(key + " was added to player inventory", this);
        OnItemAdded(key);
        OnItemChangeForActivators?.Invoke(key);
        return true;
    }

    /// <summary>Removing an item that is not held does nothing.</summary>
    public void RemoveItemFromPlayerInventory(string key, bool confirmActivators)
    {
        if (!PlayerHasItem(key)) return;
        Utils.SetProgressFlag(key, PREFIX_FOR_SERIALIZATION, false);
        Log.Info(key + " was removed from player inventory", this);
        OnItemRemoved(key);
        if (confirmActivators) OnItemChangeForActivators?.Invoke(key);
    }

    public void RemoveAllItems()
    {
        foreach (var item in GetAllItemsInPlayerInventory()) RemoveItemFromPlayerInventory(item.key, true);
    }

    public void ClearActivatorsCallbacks() => OnItemChangeForActivators = null;

    // ---- combination ----

    /// <summary>The registered processors in registration order, shared by every manager; a new world starts with none.</summary>
    public static IReadOnlyList<IInvItemsCombinationProcessor> combinationProcessors => CombinationProcessors.List;

    public static void AddCombinationProcessor(IInvItemsCombinationProcessor processor) => CombinationProcessors.Add(processor);

    public static void RemoveCombinationProcessor(IInvItemsCombinationProcessor processor) => CombinationProcessors.Remove(processor);

    /// <summary>The manager's own combination takes any pair.</summary>
    public bool IsValidItems(ItemInfo thisItem, ItemInfo draggedItem) => true;

    /// <summary><paramref name="draggedItem"/> was dropped on the slot of <paramref name="thisItem"/>.</summary>
    public void Combine(ItemInfo thisItem, ItemInfo draggedItem)
    {
        if (!draggedItem.IsCombinableWith(thisItem))
        {
            Log.Info("drag: " + draggedItem.key + " other: " + thisItem.key + " - is not combinable!", this);
            return;
        }
        var takers = combinationProcessors.Where(p => p.IsValidItems(thisItem, draggedItem)).ToList();
        if (takers.Count == 0)
        {
            DefalutCombineImpl(thisItem, draggedItem);
            return;
        }
        foreach (var processor in takers) processor.Combine(thisItem, draggedItem);
    }

    void IInvItemsCombinationProcessor.Combine(ItemInfo thisItem, ItemInfo draggedItem) => DefalutCombineImpl(thisItem, draggedItem);

    /// <summary>
    /// Adds the dragged item's result (else the receiving item's), then removes the receiving
    /// item and the dragged one. Without a result that the catalogue knows, the mistake is logged
    /// and both ingredients stay: losing them could leave the game unwinnable.
    /// </summary>
    public void DefalutCombineImpl(ItemInfo thisItem, ItemInfo draggedItem)
    {
        var result = !string.IsNullOrEmpty(draggedItem.resultItemKey) ? draggedItem.resultItemKey : thisItem.resultItemKey;
        if (string.IsNullOrEmpty(result))
        {
            Log.Error("Item combine result is not defined!", this);
            return;
        }
        if (GetItemByKey(result) is null)
        {
            Log.Error("Item not found in InventoryManager '" + result + "'", this);
            return;
        }
        AddItemToPlayerInventory(result);
        KestrelUtils.PlaySound(combineSound, 1f, true);
        RemoveItemFromPlayerInventory(thisItem.key, true);
        RemoveItemFromPlayerInventory(draggedItem.key, true);
    }

    /// <summary>Maintenance check: reports every key that occurs more than once in the catalogue, once.</summary>
    public void Validate()
    {
        if (itemsList is null) return;
        var reported = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < itemsList.Count; i++)
        {
            var key = itemsList[i]?.key;
            if (key is null) continue;
            for (var j = i + 1; j < itemsList.Count; j++)
            {
                if (!string.Equals(itemsList[j]?.key, key, StringComparison.Ordinal)) continue;
                if (reported.Add(key)) Log.Error("Found duplicate in itemsList - " + key, this);
                break;
            }
        }
        if (reported.Count == 0) Log.Info("<color=green>No duplicates found</color>", this);
    }
}
