namespace Orrery.Game.Inventory;

/// <summary>Takes over the combination of particular pairs of items from the default combination.</summary>
public interface IInvItemsCombinationProcessor
{
    bool IsValidItems(ItemInfo thisItem, ItemInfo draggedItem);

    void Combine(ItemInfo thisItem, ItemInfo draggedItem);
}
