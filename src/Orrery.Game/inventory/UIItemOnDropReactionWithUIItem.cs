/*
 * Resolves the two slots to the items they hold at drop time and passes the pair to the quest's
 * inventory, changing no slot itself.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Game.Quest;

namespace Orrery.Game.Inventory;

/// <summary>Combines the items when another slot is dropped on this one.</summary>
public class UIItemOnDropReactionWithUIItem : Behaviour, IDropHandler
{
    [NonSerialized]
    public UIItem? item;

    protected override void Awake() => item = GetComponent<UIItem>();

    public void OnDrop(PointerEventData e)
    {
        var dragged = e.PointerDrag;
        if (IsNone(dragged)) return;
        var thisItem = item?.item;
        var draggedItem = dragged!.GetComponent<UIItem>()?.item;
        // Null when either slot is empty or the dragged object has no UIItem; the drop then
        // combines nothing.
        if (thisItem is null || draggedItem is null) return;
        SimpleQuest.Instance?.Inventory?.Combine(thisItem, draggedItem);
    }
}
