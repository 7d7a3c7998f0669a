using System.Text.RegularExpressions;
using Orrery.Engine.Content;

namespace Orrery.Tools.Schema;

/// <summary>Where the content schema lives, which files name it, and how a file names it.</summary>
public static partial class SchemaFiles
{
    public const string Folder = "schema";

    /// <summary>The schema's path from the content folder.</summary>
    public static string SchemaPath => Folder + "/" + SchemaGenerator.FileName;

    /// <summary>Whether a file (by its path from the content folder) is a content file the schema covers.</summary>
    public static bool IsCovered(string relativeFile) =>
        relativeFile.EndsWith(ContentRoot.SceneSuffix, StringComparison.Ordinal)
        || relativeFile.EndsWith(ContentRoot.TemplateSuffix, StringComparison.Ordinal)
        || relativeFile.EndsWith(ContentRoot.AssetSuffix, StringComparison.Ordinal)
        || relativeFile == ContentRoot.BuildListFile;

    /// <summary>The "$schema" value a content file writes: the schema's path from the file's own folder.</summary>
    public static string ReferenceFrom(string relativeFile) =>
        string.Concat(Enumerable.Repeat("../", relativeFile.Count(c => c == '/'))) + SchemaPath;

    public static bool NamesSchema(string text) => SchemaKey().IsMatch(text);

    [GeneratedRegex("\"\\$schema\"\\s*:")]
    private static partial Regex SchemaKey();

    /// <summary>Every covered file of the content folder, by its path from it, in order.</summary>
    public static IEnumerable<string> CoveredFiles(string root)
    {
        foreach (var full in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (IsCovered(relative)) yield return relative;
        }
    }

    /// <summary>
    /// The file's text naming the schema, changed as little as possible: an object gets the key
    /// after its opening brace; a scene written as a bare list becomes {"$schema": ..., "objects": [...]}
    /// with only its first bracket and its last one touched. Null when the shape is not recognised.
    /// </summary>
    public static string? WithReference(string text, string reference)
    {
        var (open, close) = TopLevel(text);
        if (open < 0) return null;
        var key = $"\"$schema\": \"{reference}\",";
        if (text[open] == '{') return text[..(open + 1)] + " " + key + text[(open + 1)..];
        if (close < 0) return null;
        return text[..open] + "{ " + key + " \"objects\": [" + text[(open + 1)..close] + "]}" + text[(close + 1)..];
    }

    /// <summary>Where the top-level value opens and closes, comments and strings skipped; -1 when not found.</summary>
    private static (int Open, int Close) TopLevel(string text)
    {
        int open = -1, close = -1, depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 1;
                continue;
            }
            if (c == '"')
            {
                for (i++; i < text.Length && text[i] != '"'; i++)
                    if (text[i] == '\\') i++;
                continue;
            }
            if (c is '[' or '{')
            {
                if (depth == 0 && open < 0) open = i;
                depth++;
            }
            else if (c is ']' or '}')
            {
                depth--;
                if (depth == 0 && close < 0) close = i;
            }
        }
        return (open, close);
    }
}
