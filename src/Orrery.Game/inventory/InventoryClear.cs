using Orrery.Engine.Core;
using Orrery.Game.Quest;

namespace Orrery.Game.Inventory;

/// <summary>Empties the player's inventory; bound to scene events.</summary>
public class InventoryClear : Behaviour
{
    public void ClearInventory() => SimpleQuest.Instance?.Inventory?.RemoveAllItems();
}
