namespace Orrery.Game.Inventory;

/// <summary>
/// Reacts to one item by running every inventory change of its object, in component order (a
/// door that takes its key removes the key; a bar slot that takes its partner item removes both
/// ingredients and adds the result).
/// </summary>
public class OnReactWithItemInventoryChange : AItemReactableBehaviour
{
    public string itemKey = "";

    public override bool ReactWithItem(string itemKey)
    {
        if (!string.Equals(itemKey, this.itemKey, StringComparison.Ordinal)) return false;
        foreach (var change in GetComponents<InventoryChangeObject>()) change.ChangeInventory();
        return true;
    }
}
