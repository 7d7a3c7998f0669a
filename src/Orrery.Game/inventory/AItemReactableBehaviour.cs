using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Game.Dialogs;
using Orrery.Game.Input;

namespace Orrery.Game.Inventory;

/// <summary>
/// Base of the components that react to an item used on their object. A press on the object
/// while an item is selected in the bar applies that item to every reaction of the object; each
/// reaction takes part at most once a second. The bar is deselected, the object's clicks pause
/// for a second, and when nothing reacted the bar's "can't apply" phrase is said with its refusal
/// sound.
/// </summary>
public abstract class AItemReactableBehaviour : Behaviour, IItemReactable, IPointerDownHandler
{
    /// <summary>Seconds a reaction waits after an attempt before it takes part again.</summary>
    public const float ReactionGuardSeconds = 1f;

    /// <summary>Game time of this component's last reaction attempt through a tap.</summary>
    [NonSerialized]
    public float evTime;

    /// <summary>-1 not known yet, 1 the object is a bar slot, 0 it is not.</summary>
    [NonSerialized]
    public int _isUIItem = -1;

    /// <summary>Bar slots handle their taps themselves.</summary>
    public bool isUIItem
    {
        get
        {
            if (_isUIItem < 0) _isUIItem = GetComponent<UIItem>() is not null ? 1 : 0;
            return _isUIItem == 1;
        }
    }

    public string Description => Name + " (" + GetType().Name + ")";

    public abstract bool ReactWithItem(string itemKey);

    public void OnPointerDown(PointerEventData e)
    {
        if (isUIItem) return;
        Log.Info("OnPointerDown - " + Description, this);
        var bar = UIInventory.Instance;
        var key = bar?.GetSelectedItemKey();
        if (bar is null || key is null) return;

        var now = Time.GameTime;
        var reacted = false;
        foreach (var reaction in GetComponents<AItemReactableBehaviour>())
        {
            if (!(now > reaction.evTime + ReactionGuardSeconds)) continue;
            if (reaction.ReactWithItem(key)) reacted = true;
            reaction.evTime = now;
        }
        bar.Select(null);
        foreach (var click in GetComponents<AClickableBehaviour>()) click.lastReactionTime = now;
        if (!reacted)
        {
            bar.PlayRefuseSound();
            var text = PhraseText.Of(bar.YouCantApplyThisItemHere);
            if (text.Length > 0) PhraseText.Say(text, -1f);
        }
    }
}
