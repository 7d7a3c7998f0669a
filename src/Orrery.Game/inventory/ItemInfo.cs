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

    public override string ToString() => key;
}
