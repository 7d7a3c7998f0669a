using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Inventory;

/// <summary>Adds or removes one item; bound to taps and scene events, and used by check-state pairs.</summary>
public class InventoryChangeObject : Behaviour
{
    public string key = "";
    public InventoryItemAction action = InventoryItemAction.ADD;
    public bool playSound = true;
    public AudioClip? customPickUpSound;

    /// <summary>The pick-up animation on the same object, which takes the change over (applies it and shows it); may be none.</summary>
    public IPickUpAnimation? pickUpAnimController;

    public void ChangeInventory() => ChangeInventory(false);

    /// <summary>
    /// Applies the change now, unless a pick-up animation takes it over (it applies the change as
    /// it starts and then shows it); an animation that cannot start now leaves the change to
    /// happen here at once.
    /// </summary>
    public void ChangeInventory(bool skipAnim)
    {
        if (!skipAnim && pickUpAnimController is Component anim && !IsNone(anim) && pickUpAnimController.StartPickUpAnim(this)) return;
        ChangeInventory(key, action, playSound, customPickUpSound);
    }

    /// <summary>
    /// False for an empty key and for an add that did not happen (a key the catalogue does not
    /// know, which is logged as an error). The sound plays only for a change that was made.
    /// </summary>
    public static bool ChangeInventory(string key, InventoryItemAction action, bool playSound, AudioClip? customPickUpSound)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var inventory = SimpleQuest.Instance?.Inventory;
        switch (action)
        {
            case InventoryItemAction.REMOVE:
                Log.Info("REMOVE " + key);
                inventory?.RemoveItemFromPlayerInventory(key, true);
                PlayChangeSound(playSound, customPickUpSound, null);
                return true;
            case InventoryItemAction.ADD:
                if (inventory is null || !inventory.TryAddItemToPlayerInventory(key)) return false;
                PlayChangeSound(playSound, customPickUpSound, inventory.defaultPickupSound);
                return true;
            default:
                throw new NotImplementedException("InventoryItemAction " + action);
        }
    }

    private static void PlayChangeSound(bool playSound, AudioClip? custom, AudioClip? fallback)
    {
        if (!playSound) return;
        var clip = !IsNone(custom) ? custom : fallback;
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip);
    }
}
