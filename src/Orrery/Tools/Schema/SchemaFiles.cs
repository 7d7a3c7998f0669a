using System.Text.RegularExpressions;
using Orrery.Engine.Content;

namespace Orrery.Tools.Schema;

/// <summary>Where the content schema lives, which schema each kind of file names, and how a file names it.</summary>
public static partial class SchemaFiles
{
    public const string Folder = "schema";

    /// <summary>The schema file for a content file (by its path from the content folder), or null for files that have none.</summary>
    public static string? SchemaFor(string relativeFile)
    {
        if (relativeFile.EndsWith(ContentRoot.SceneSuffix, StringComparison.Ordinal)) return "scene.schema.json";
        if (relativeFile.EndsWith(ContentRoot.TemplateSuffix, StringComparison.Ordinal)) return "template.schema.json";
        if (relativeFile.EndsWith(ContentRoot.AssetSuffix, StringComparison.Ordinal)) return "asset.schema.json";
        if (relativeFile == ContentRoot.BuildListFile) return "build.schema.json";
        return null;
    }

    /// <summary>The "$schema" value a content file writes: the schema's path from the file's own folder.</summary>
    public static string ReferenceFrom(string relativeFile)
    {
        var schema = SchemaFor(relativeFile) ?? "scene.schema.json";
        var depth = relativeFile.Count(c => c == '/');
        return string.Concat(Enumerable.Repeat("../", depth)) + Folder + "/" + schema;
    }

    public static bool NamesSchema(string text) => SchemaKey().IsMatch(text);

    [GeneratedRegex("\"\\$schema\"\\s*:")]
    private static partial Regex SchemaKey();
}
