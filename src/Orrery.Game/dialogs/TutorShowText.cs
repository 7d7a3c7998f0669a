using Orrery.Engine.Core;
using Orrery.Engine.Localization;

namespace Orrery.Game.Dialogs;

/// <summary>Among a step's objects: shows its text in the tutorial line while it is shown.</summary>
public class TutorShowText : Behaviour
{
    /// <summary>The localisation term of the text.</summary>
    public string i2Text = "";

    protected override void OnEnable() => TutorTextWide.inst?.ShowText(Text());

    protected override void OnDisable() => TutorTextWide.inst?.HideText(Text());

    private string? Text() => string.IsNullOrEmpty(i2Text) ? null : Localization.GetTermTranslation(i2Text);
}
