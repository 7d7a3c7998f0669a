using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Game.Inventory;

/// <summary>
/// One slot of the inventory bar. It shows its item's icon (or its animated icon) and carries
/// the item reaction that lets the item's partner be applied to it like to a scene object: the
/// two ingredients go and the result comes.
/// </summary>
public class UIItem : Behaviour
{
    /// <summary>Inventory changes a slot needs: remove this item, remove the partner, add the result.</summary>
    public const int ChangeObjectCount = 3;

    [NonSerialized]
    public Image? img;

    [NonSerialized]
    public Animator? animator;

    [NonSerialized]
    public OnReactWithItemInventoryChange? reactWithItem;

    [NonSerialized]
    public List<InventoryChangeObject>? inventoryChangeObjects;

    /// <summary>The item shown, or none.</summary>
    [NonSerialized]
    public ItemInfo? item;

    /// <summary>The slot's local position in the bar, recorded once.</summary>
    [NonSerialized]
    public Vector3 startPos;

    private bool _found;

    public void Init() => startPos = Transform.LocalPosition;

    public void UpdateItem()
    {
        if (item is null) return;
        FindParts();
        if (!IsNone(animator)) animator!.runtimeAnimatorController = item.animatorCtrl;
        if (IsNone(item.animatorCtrl) && !IsNone(img))
        {
            img!.sprite = item.icon;
            foreach (var child in img.Transform.Children.ToArray()) child.SceneObject.SetActive(false);
        }

        if (inventoryChangeObjects is null)
        {
            inventoryChangeObjects = GetComponents<InventoryChangeObject>();
            while (inventoryChangeObjects.Count < ChangeObjectCount) inventoryChangeObjects.Add(SceneObject.AddComponent<InventoryChangeObject>());
        }

        if (item.canCombine)
        {
            if (!IsNone(reactWithItem)) reactWithItem!.itemKey = item.combineItemKey;
            Set(0, item.key, InventoryItemAction.REMOVE);
            Set(1, item.combineItemKey, InventoryItemAction.REMOVE);
            Set(2, item.resultItemKey, InventoryItemAction.ADD);
        }
        else
        {
            if (!IsNone(reactWithItem)) reactWithItem!.itemKey = "";
            foreach (var change in inventoryChangeObjects) change.key = "";
        }
    }

    private void Set(int index, string key, InventoryItemAction action)
    {
        var change = inventoryChangeObjects![index];
        change.key = key;
        change.action = action;
    }

    private void FindParts()
    {
        if (_found) return;
        _found = true;
        img = GetComponent<Image>();
        animator = GetComponent<Animator>();
        reactWithItem = GetComponent<OnReactWithItemInventoryChange>();
    }
}
