using System.Globalization;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Localization;

/// <summary>
/// The texts of the game's terms (item names, phrases, tutorial texts, menu labels) in the current
/// language. Each language is a gettext file, <c>&lt;content&gt;/lang/&lt;code&gt;.po</c>, and/or
/// the files of a folder <c>lang/&lt;code&gt;/</c>, whose <c>msgid</c> is the term and <c>msgstr</c>
/// its text.
/// </summary>
/// <remarks>
/// <para>A term missing in the current language falls back to its English text; a term English
/// does not know either has no text (null), which the game shows as no text at all. Each missing
/// term is logged once per language, with the file it was looked for in.</para>
/// <para>Used from the game thread only.</para>
/// </remarks>
public static class Localization
{
    public const string FallbackLanguage = "en";
    public const string FolderName = "lang";
    public const string FileExtension = ".po";

    private static readonly Dictionary<string, LanguageCatalog> Catalogs = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Language, string Term)> ReportedMissing = [];
    private static string _language = FallbackLanguage;
    private static string? _folder;

    /// <summary>Raised after the language changed or the files were loaded again; texts should be fetched anew.</summary>
    public static event Action? LanguageChanged;

    /// <summary>Codes of the languages that have a file, sorted ("de", "en").</summary>
    public static IReadOnlyList<string> Available => Catalogs.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The current language's code. Setting a code picks the best available match ("de-AT" gives
    /// "de"); a language without a file is reported and English is used instead.
    /// </summary>
    public static string Language
    {
        get => _language;
        set
        {
            var chosen = Match(value, Catalogs.Keys);
            if (chosen is null)
            {
                chosen = FallbackLanguage;
                Log.Warning($"Localization: no language file for '{value}' ({PathOf(Normalize(value ?? ""))}); using '{chosen}'");
            }
            if (chosen == _language) return;
            _language = chosen;
            Changed();
        }
    }

    /// <summary>Counts loads and language changes, so cached texts know when they are stale.</summary>
    internal static int Revision { get; private set; }

    /// <summary>
    /// Reads every language file under <c>&lt;contentRoot&gt;/lang</c> and chooses the language:
    /// <paramref name="requestedLanguage"/> (<c>--lang</c>) when it has a file, else the system's
    /// language (the UI culture, then <c>LANG</c>), else English.
    /// </summary>
    public static void Load(string contentRoot, string? requestedLanguage = null)
    {
        Catalogs.Clear();
        ReportedMissing.Clear();
        _folder = Path.Combine(contentRoot, FolderName);
        if (!Directory.Exists(_folder))
        {
            Log.Warning($"Localization: no language folder '{_folder}'; terms have no text");
        }
        else
        {
            foreach (var (code, file) in LanguageFiles(_folder))
            {
                var catalog = PoReader.Read(file, code);
                if (Catalogs.TryGetValue(code, out var existing)) existing.Merge(catalog, line => Log.Warning(line));
                else Catalogs[code] = catalog;
            }
            if (!Catalogs.ContainsKey(FallbackLanguage)) Log.Warning($"Localization: no English file '{PathOf(FallbackLanguage)}'; terms missing elsewhere have no text");
        }

        _language = ChooseLanguage(requestedLanguage, Catalogs.Keys.ToArray(), CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable("LANG"));
        if (!string.IsNullOrWhiteSpace(requestedLanguage) && Match(requestedLanguage, Catalogs.Keys) is null)
        {
            Log.Warning($"Localization: no language file for '{requestedLanguage}' ({PathOf(Normalize(requestedLanguage))}); using '{_language}'");
        }
        Changed();
    }

    /// <summary>
    /// Every language file under <paramref name="folder"/> with its language: <c>&lt;code&gt;.po</c>
    /// directly in the folder, then each <c>*.po</c> of a subfolder named after a language
    /// (<c>de/study.po</c>), so that each room's texts can live in a file of their own. Sorted, so
    /// that which of two duplicate terms wins does not depend on the file system.
    /// </summary>
    public static IReadOnlyList<(string Code, string File)> LanguageFiles(string folder)
    {
        var result = new List<(string, string)>();
        try
        {
            foreach (var file in Directory.GetFiles(folder, "*" + FileExtension).Order(StringComparer.Ordinal))
            {
                result.Add((Normalize(Path.GetFileNameWithoutExtension(file)), file));
            }
            foreach (var dir in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            {
                var code = Normalize(Path.GetFileName(dir));
                foreach (var file in Directory.GetFiles(dir, "*" + FileExtension).Order(StringComparer.Ordinal))
                {
                    result.Add((code, file));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Localization: cannot list '{folder}' ({e.Message}); terms have no text");
        }
        return result;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, else in English, else null.</summary>
    public static string? GetTermTranslation(string term)
    {
        if (string.IsNullOrEmpty(term)) return null;
        Catalogs.TryGetValue(_language, out var current);
        if (current is not null && current.TryGet(term, out var text)) return text;

        string? fallback = null;
        if (_language != FallbackLanguage && Catalogs.TryGetValue(FallbackLanguage, out var english) && english.TryGet(term, out var englishText))
        {
            fallback = englishText;
        }
        if (ReportedMissing.Add((_language, term)))
        {
            Log.Warning(fallback is not null
                ? $"Localization: term '{term}' has no text in '{PathOf(_language)}'; the English text is used"
                : _language == FallbackLanguage
                    ? $"Localization: term '{term}' is not in '{PathOf(_language)}'"
                    : $"Localization: term '{term}' is neither in '{PathOf(_language)}' nor in '{PathOf(FallbackLanguage)}'");
        }
        return fallback;
    }

    /// <summary>The language's own name as its file gives it ("Deutsch"), else its code.</summary>
    public static string DisplayName(string language) =>
        Catalogs.TryGetValue(Normalize(language), out var catalog) && catalog.DisplayName is { } name ? name : language;

    /// <summary>
    /// The first of <paramref name="requested"/>, the UI culture and the <c>LANG</c> value that has a
    /// language file, else English. A region or encoding is dropped when only the language matches
    /// ("de_AT.UTF-8" gives "de").
    /// </summary>
    public static string ChooseLanguage(string? requested, IReadOnlyCollection<string> available, CultureInfo? uiCulture, string? langVariable)
    {
        foreach (var candidate in new[] { requested, uiCulture?.Name, langVariable })
        {
            if (Match(candidate, available) is { } match) return match;
        }
        return FallbackLanguage;
    }

    /// <summary>"de_AT.UTF-8@euro" → "de-at"; the form language codes are compared in.</summary>
    internal static string Normalize(string code)
    {
        var end = code.IndexOfAny(['.', '@']);
        if (end >= 0) code = code[..end];
        return code.Trim().Replace('_', '-').ToLowerInvariant();
    }

    private static string? Match(string? code, IEnumerable<string> available)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var wanted = Normalize(code);
        if (wanted is "" or "c" or "posix" or "iv") return null;
        var codes = available.Order(StringComparer.Ordinal).ToArray();
        var primary = Primary(wanted);
        return codes.FirstOrDefault(c => c == wanted)
            ?? codes.FirstOrDefault(c => c == primary)
            ?? codes.FirstOrDefault(c => Primary(c) == primary);
    }

    private static string Primary(string code)
    {
        var dash = code.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? code : code[..dash];
    }

    private static string PathOf(string language) =>
        Catalogs.TryGetValue(language, out var catalog) ? catalog.FilePath : Path.Combine(_folder ?? FolderName, language + FileExtension);

    private static void Changed()
    {
        Revision++;
        LanguageChanged?.Invoke();
    }
}
