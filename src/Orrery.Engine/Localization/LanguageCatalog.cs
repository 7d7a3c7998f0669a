namespace Orrery.Engine.Localization;

/// <summary>The terms of one language as read from its file.</summary>
internal sealed class LanguageCatalog(string code, string filePath, string? displayName, Dictionary<string, string> terms)
{
    public string Code { get; } = code;

    public string FilePath { get; } = filePath;

    /// <summary>The language's own name from the file header ("Deutsch"), if the file gives one.</summary>
    public string? DisplayName { get; } = displayName;

    public IReadOnlyDictionary<string, string> Terms { get; } = terms;

    public bool TryGet(string term, out string text) => Terms.TryGetValue(term, out text!);
}
