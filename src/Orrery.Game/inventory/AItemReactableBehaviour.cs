using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Game.Dialogs;
using Orrery.Game.Input;

namespace Orrery.Game.Inventory;

/// <summary>
/// Base of the components that react to an item used on their object. A press on the object
/// while an item is selected in the bar applies that item to every reaction of the object; a
/// reaction that took an item sits out the next second. The bar is deselected, the object's
/// clicks pause for a second, and when nothing reacted (and nothing sat out) the bar's "can't
/// apply" phrase is said with its refusal sound.
/// </summary>
public abstract class AItemReactableBehaviour : Behaviour, IItemReactable, IPointerDownHandler
{
    /// <summary>Seconds a reaction that took an item waits before it takes part again.</summary>
    public const float ReactionGuardSeconds = 1f;

    /// <summary>Game time at which this component last took an item through a tap.</summary>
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
        var guarded = false;
        foreach (var reaction in GetComponents<AItemReactableBehaviour>())
        {
            if (!(now > reaction.evTime + ReactionGuardSeconds))
            {
                guarded = true;
                continue;
            }
            // Only a reaction that took its item is held back: a refused item must not make the
            // right one, tried at once after it, look refused as well.
            if (!reaction.ReactWithItem(key)) continue;
            reacted = true;
            reaction.evTime = now;
        }
        bar.Select(null);
        foreach (var click in GetComponents<AClickableBehaviour>()) click.lastReactionTime = now;
        // A reaction held back by the guard may well have taken this item: no refusal then.
        if (!reacted && !guarded)
        {
            bar.PlayRefuseSound();
            var text = PhraseText.Of(bar.YouCantApplyThisItemHere);
            if (text.Length > 0) PhraseText.Say(text, -1f);
        }
    }
}
