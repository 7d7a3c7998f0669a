using System.Globalization;
using System.Text;

namespace Orrery.Engine.Localization;

/// <summary>
/// A term with named parameters: the text "{COUNT} coins" shows "3 coins" once COUNT is set to 3.
/// The text is translated again when a parameter, the term or the language changes, and
/// <see cref="Changed"/> is raised when that gives a different text.
/// </summary>
/// <remarks>
/// A placeholder is a name of letters, digits and underscores in braces; one whose parameter is not
/// set stays in the text as written, so a forgotten parameter shows. While <see cref="Changed"/> has
/// listeners the string follows <see cref="Localization.LanguageChanged"/>; remove them when the
/// owner goes away so the string can be collected.
/// </remarks>
public sealed class LocalizedString
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private string _term;
    private string? _text;
    private int _revision = -1;
    private Action? _changed;

    public LocalizedString(string term) => _term = term ?? "";

    public string Term
    {
        get => _term;
        set
        {
            value ??= "";
            if (value == _term) return;
            _term = value;
            Refresh();
        }
    }

    /// <summary>The translated text with its parameters filled in; null when the term has no text.</summary>
    public string? Text
    {
        get
        {
            if (_revision != Localization.Revision) Translate();
            return _text;
        }
    }

    public IReadOnlyDictionary<string, string> Parameters => _parameters;

    /// <summary>Raised after the text changed: new parameter, term or language.</summary>
    public event Action? Changed
    {
        add
        {
            if (value is null) return;
            if (_changed is null) Localization.LanguageChanged += Refresh;
            _changed += value;
        }
        remove
        {
            if (value is null || _changed is null) return;
            _changed -= value;
            if (_changed is null) Localization.LanguageChanged -= Refresh;
        }
    }

    public void SetParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        value ??= "";
        if (_parameters.TryGetValue(name, out var old) && old == value) return;
        _parameters[name] = value;
        Refresh();
    }

    public void SetParameter(string name, int value) => SetParameter(name, value.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => Text ?? "";

    /// <summary>Fills <c>{NAME}</c> placeholders from <paramref name="parameters"/>; others stay as written.</summary>
    public static string Format(string template, IReadOnlyDictionary<string, string> parameters)
    {
        if (parameters.Count == 0 || !template.Contains('{', StringComparison.Ordinal)) return template;
        var result = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            if (open < 0)
            {
                result.Append(template, i, template.Length - i);
                break;
            }
            result.Append(template, i, open - i);
            var end = open + 1;
            while (end < template.Length && (char.IsAsciiLetterOrDigit(template[end]) || template[end] == '_')) end++;
            if (end < template.Length && template[end] == '}' && end > open + 1
                && parameters.TryGetValue(template[(open + 1)..end], out var value))
            {
                result.Append(value);
                i = end + 1;
            }
            else
            {
                result.Append('{');
                i = open + 1;
            }
        }
        return result.ToString();
    }

    private void Refresh()
    {
        var before = _text;
        Translate();
        if (!string.Equals(before, _text, StringComparison.Ordinal)) _changed?.Invoke();
    }

    private void Translate()
    {
        _revision = Localization.Revision;
        var template = Localization.GetTermTranslation(_term);
        _text = template is null ? null : Format(template, _parameters);
    }
}
