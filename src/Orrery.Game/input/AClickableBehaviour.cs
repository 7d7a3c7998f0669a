using Orrery.Engine.Core;
using Orrery.Game.Inventory;

namespace Orrery.Game.Input;

/// <summary>
/// Base of the components that treat a tap on their object as a click. While an item is
/// selected in the bar, an object that accepts items takes the tap as an item use instead; and
/// for one second after an item was used on the object its clicks are ignored, so the release
/// of the tap that used the item does not count as a click as well. The cool-down counts from
/// game time 0, so nothing clicks in the first second of the game.
/// </summary>
public abstract class AClickableBehaviour : Behaviour
{
    /// <summary>Seconds after an item use during which clicks are ignored.</summary>
    public const float ReactionGuardSeconds = 1f;

    /// <summary>Game time of the last item use on this object; written by the item reactions.</summary>
    [NonSerialized]
    public float lastReactionTime;

    private int _hasItemReactions = -1;

    /// <summary>True while less than a second has passed since the last item use.</summary>
    public bool IsReactionNow() => Time.GameTime < lastReactionTime + ReactionGuardSeconds;

    public bool IsClickInPriority()
    {
        if (_hasItemReactions < 0) _hasItemReactions = GetComponent<IItemReactable>() is not null ? 1 : 0;
        if (_hasItemReactions == 1 && UIInventory.Instance is { } bar && !bar.IsItemSelected(null)) return false;
        return !IsReactionNow();
    }

    /// <summary>The object's name and the component's class, for log lines.</summary>
    public string Description => Name + " (" + GetType().Name + ")";
}
