using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Inventory;

/// <summary>
/// An item definition in component form. Nothing reads it: the catalogue of the inventory
/// manager is the only source of items.
/// </summary>
public class InventoryItem : Behaviour
{
    public string key = "";
    public Sprite? icon;
    public bool canCombine;
    public string combineItemKey = "";
    public string resultItemKey = "";

    public string Key => key;
    public Sprite? Icon => icon;
    public bool CanCombine => canCombine;
    public string CombineItemKey => combineItemKey;
    public string ResultItemKey => resultItemKey;
}
