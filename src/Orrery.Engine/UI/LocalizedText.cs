using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;

namespace Orrery.Engine.UI;

/// <summary>
/// Shows a localisation term in the <see cref="Text"/> of its object, in the current language,
/// and follows language changes. An unknown term leaves the designer's text in place. Words in
/// braces (<c>{COUNT}</c>) are filled from <see cref="SetParameter(string, string)"/>; one never set
/// stays as written.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The term, e.g. "Menu/NewGame".</summary>
    public string term = "";

    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private Text? _text;
    private bool _warned;

    /// <summary>Fills the placeholder <c>{name}</c> and shows the text again.</summary>
    public void SetParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _parameters[name] = value ?? "";
        Refresh();
    }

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
            _text.text = LocalizedString.Format(translated, _parameters);
            return;
        }
        if (_warned) return;
        _warned = true;
        Log.Warning($"No text for the term '{term}'", this);
    }
}
