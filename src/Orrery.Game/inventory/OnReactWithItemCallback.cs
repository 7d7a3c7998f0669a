using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;

namespace Orrery.Game.Inventory;

/// <summary>Reacts to one item by running an event list set in the scene data.</summary>
public class OnReactWithItemCallback : AItemReactableBehaviour
{
    public string itemKey = "";
    public EventList onSucces = new();

    public override bool ReactWithItem(string itemKey)
    {
        Log.Info("Try to react '" + itemKey + "' -> '" + Name + "'(" + this.itemKey + ")", this);
        if (!string.Equals(this.itemKey, itemKey, StringComparison.Ordinal)) return false;
        Log.Info("Succes and invoke!", this);
        onSucces.Invoke();
        return true;
    }

    public void Invoke() => onSucces.Invoke();
}
