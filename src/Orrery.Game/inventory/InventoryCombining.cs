namespace Orrery.Game.Inventory;

/// <summary>Bridge until the manager combines items itself.</summary>
internal static class InventoryCombining
{
    public static void Combine(this InventoryManager manager, ItemInfo thisItem, ItemInfo draggedItem) { }
}
