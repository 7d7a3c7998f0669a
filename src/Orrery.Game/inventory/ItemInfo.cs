using Orrery.Engine.Animation;
using Orrery.Engine.Audio;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Inventory;

/// <summary>One catalogue entry; <see cref="key"/> is the item's identity everywhere (stored flags, pairs, reactions, hints).</summary>
public class ItemInfo
{
    public string key = "";
    public Sprite? icon;
    public bool canCombine;
    public string combineItemKey = "";
    public string resultItemKey = "";
    public AudioClip? uiSelectSound;

    /// <summary>Animated icon for the bar; when set it replaces the static icon.</summary>
    public AnimatorController? animatorCtrl;

    /// <summary>Localisation term of the display name.</summary>
    public string name = "";

    public string Key => key;
    public Sprite? Icon => icon;
    public bool CanCombine => canCombine;
    public string CombineItemKey => combineItemKey;
    public string ResultItemKey => resultItemKey;
    public AudioClip? UiSelectSound => uiSelectSound;
    public AnimatorController? AnimatorCtrl => animatorCtrl;

    /// <summary>
    /// Whether key <paramref name="s"/> fits mask <paramref name="m"/>, where "*" stands for a
    /// possibly empty run of letters, digits and underscores (see <see cref="ItemKeyMask"/>).
    /// </summary>
    public static bool IsInAsterixMask(string s, string m) => ItemKeyMask.IsInMask(s, m);

    /// <summary>
    /// Whether this item may be dropped on <paramref name="other"/>: both take part in
    /// combination and this item's combine key names the other's key, exactly or as a mask.
    /// Only this item's combine key counts, so the relation has a direction.
    /// </summary>
    public bool IsCombinableWith(ItemInfo? other)
    {
        if (other is null || !canCombine || !other.canCombine) return false;
        return string.Equals(other.key, combineItemKey, StringComparison.Ordinal) || IsInAsterixMask(other.key, combineItemKey);
    }

    public override string ToString() => key;
}
