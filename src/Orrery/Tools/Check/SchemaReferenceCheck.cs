using Orrery.Tools.Schema;

namespace Orrery.Tools.Check;

/// <summary>Every scene, template and data asset file names the content schema, so designers' editors check it as they type.</summary>
internal static class SchemaReferenceCheck
{
    public static void Run(LoadedContent content, List<Finding> findings)
    {
        foreach (var file in content.Files)
        {
            var full = Path.Combine(content.Root, file.File.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(full) || SchemaFiles.NamesSchema(File.ReadAllText(full))) continue;
            findings.Add(new Finding(CheckCodes.NoSchemaReference, Severity.Warning,
                $"the file does not name its schema (\"$schema\": \"{SchemaFiles.ReferenceFrom(file.File)}\"); run --schema to add it", file.File, 1));
        }
    }
}
