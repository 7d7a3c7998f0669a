using Orrery.Game.Inventory;

namespace Orrery.Game.Dialogs;

/// <summary>Reacts to one item by saying the object's phrases (a remark when the item is used there).</summary>
public class OnReactWithItemSayPhrase : AItemReactableBehaviour
{
    public string itemKey = "";
    public string dialogKey = "";

    public override bool ReactWithItem(string itemKey)
    {
        if (!string.Equals(itemKey, this.itemKey, StringComparison.Ordinal)) return false;
        PhraseChoice.SayOn(SceneObject, dialogKey);
        return true;
    }
}
