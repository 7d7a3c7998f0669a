/*
 * Enabling adds the item keys from both fields to the inventory bar's hinted ones; disabling
 * removes them through the same path.
 */
using Orrery.Engine.Core;
using Orrery.Game.Inventory;

namespace Orrery.Game.Hints;

/// <summary>While active, marks inventory items in the bar as the ones a hint points at.</summary>
public class ControllHintsByActive : Behaviour
{
    public string singleControllHintForItem = "";
    public List<string> controllHintsForItems = [];

    protected override void OnEnable() => Apply(add: true);

    protected override void OnDisable() => Apply(add: false);

    private void Apply(bool add)
    {
        var bar = UIInventory.Instance;
        if (bar is null) return;
        foreach (var key in Keys())
        {
            if (add) bar.AddToHinted(key);
            else bar.RemFromHinted(key);
        }
        bar.RedrawHinting();
    }

    /// <summary>
    /// Evaluated afresh on each pass, so the fields must stay unchanged while enabled, or removal
    /// misses keys added earlier.
    /// </summary>
    private IEnumerable<string> Keys()
    {
        if (!string.IsNullOrEmpty(singleControllHintForItem)) yield return singleControllHintForItem;
        // A null list counts as empty; a key also in the single field comes out twice.
        foreach (var key in controllHintsForItems ?? [])
            if (!string.IsNullOrEmpty(key)) yield return key;
    }
}
