namespace Orrery.Game.Inventory;

/// <summary>
/// The pick-up animation of an item's scene object: it plays on behalf of an inventory change,
/// which it applies (and so stores) as it starts, so a quit in mid-animation loses nothing.
/// </summary>
public interface IPickUpAnimation
{
    /// <summary>True when the animation took the change over; false tells the caller to apply it at once.</summary>
    bool StartPickUpAnim(InventoryChangeObject inventoryChangeObject);
}
