namespace Orrery.Engine.Localization;

/// <summary>The terms of one language as read from its file or files.</summary>
internal sealed class LanguageCatalog(string code, string filePath, string? displayName, Dictionary<string, string> terms, IReadOnlyDictionary<string, int> termLines)
{
    private readonly Dictionary<string, string> _terms = terms;
    private readonly Dictionary<string, (string File, int Line)> _origins = termLines.ToDictionary(p => p.Key, p => (filePath, p.Value), StringComparer.Ordinal);

    public string Code { get; } = code;

    /// <summary>The language's main file: <c>lang/&lt;code&gt;.po</c>, or the first file of its folder.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>The language's own name from a file header ("Deutsch"), if a file gives one.</summary>
    public string? DisplayName { get; private set; } = displayName;

    public IReadOnlyDictionary<string, string> Terms => _terms;

    public bool TryGet(string term, out string text) => _terms.TryGetValue(term, out text!);

    /// <summary>Where a term was written: file and line of its msgid.</summary>
    public bool TryGetOrigin(string term, out (string File, int Line) origin) => _origins.TryGetValue(term, out origin);

    /// <summary>
    /// Adds the terms of another file of the same language. A term written in two files keeps the
    /// text of the first, and the second is reported with both places, so that two rooms' translators
    /// never overwrite each other silently.
    /// </summary>
    public void Merge(LanguageCatalog other, Action<string> report)
    {
        DisplayName ??= other.DisplayName;
        foreach (var (term, (file, line)) in other._origins)
        {
            if (_origins.TryGetValue(term, out var first))
            {
                report($"Localization: {file}:{line}: term '{term}' is already in {first.File}:{first.Line}; the first is kept");
                continue;
            }
            _origins[term] = (file, line);
            if (other._terms.TryGetValue(term, out var text)) _terms[term] = text;
        }
    }
}
