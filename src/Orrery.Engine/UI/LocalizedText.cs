using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;

namespace Orrery.Engine.UI;

/// <summary>
/// Shows a localisation term in the <see cref="Text"/> of its object, in the current language,
/// and follows language changes. An unknown term leaves the designer's text in place.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The term, e.g. "Menu/NewGame".</summary>
    public string term = "";

    private Text? _text;
    private bool _warned;

    protected internal override void OnEnable()
    {
        Localization.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localization.Localization.LanguageChanged -= Refresh;

    public void Refresh()
    {
        _text ??= GetComponent<Text>();
        if (_text is null || string.IsNullOrEmpty(term)) return;
        var translated = Localization.Localization.GetTermTranslation(term);
        if (translated is not null)
        {
            _text.text = translated;
            return;
        }
        if (_warned) return;
        _warned = true;
        Log.Warning($"No text for the term '{term}'", this);
    }
}
