/*
 * Tells an inventory change its direction; the pick-up flight accepts only ADD.
 */
namespace Orrery.Game.Inventory;

public enum InventoryItemAction
{
    ADD = 0,
    REMOVE = 1,
}
