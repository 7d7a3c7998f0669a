using Orrery.Engine.Core;
using Orrery.Engine.Localization;
using Orrery.Engine.UI;

namespace Orrery.Game.Sound;

/// <summary>
/// The language choice of the options window: its label shows the language in use by its own
/// name ("Deutsch"), and each tap (bound to <see cref="Next"/>) switches to the next language
/// that has texts, at once and for the next start as well.
/// </summary>
public class LanguageButton : Behaviour
{
    /// <summary>The text that shows the language's name.</summary>
    public Text? label;

    protected override void OnEnable()
    {
        Localization.LanguageChanged += Show;
        Show();
    }

    protected override void OnDisable() => Localization.LanguageChanged -= Show;

    public void Next()
    {
        var languages = Localization.Available;
        if (languages.Count == 0) return;
        var at = -1;
        for (var i = 0; i < languages.Count; i++)
            if (languages[i] == Localization.Language) at = i;
        var next = languages[(at + 1) % languages.Count];
        Options.inst.language.Value = next;
        Localization.Language = next;
    }

    private void Show()
    {
        if (!IsNone(label)) label!.text = Localization.DisplayName(Localization.Language);
    }
}
