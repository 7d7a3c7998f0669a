using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;

namespace Orrery.Game.Inventory;

/// <summary>
/// The item catalogue and the player's possession of each item, stored at once as "s_ITEMS_" + key
/// (1 while held, 0 after removal, absent means not held). The player's inventory is always the
/// catalogue filtered by these flags, in catalogue order.
/// </summary>
public class InventoryManager : Behaviour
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
    public void AddItemToPlayerInventory(string key)
    {
        if (GetItemByKey(key) is null)
        {
            Log.Error("Item not found in InventoryManager '" + key + "'", this);
            return;
        }
        Utils.SetProgressFlag(key, PREFIX_FOR_SERIALIZATION, true);
        Log.Info(key + " was added to player inventory", this);
        OnItemAdded(key);
        OnItemChangeForActivators?.Invoke(key);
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
}
