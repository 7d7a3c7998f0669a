namespace Orrery.Game.Inventory;

/// <summary>Something that reacts to an item applied to it.</summary>
public interface IItemReactable
{
    /// <summary>True when this component reacted to the item.</summary>
    bool ReactWithItem(string itemKey);
}
