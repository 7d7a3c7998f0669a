/*
 * Regenerates the schema file under the content root, then walks the covered content files and
 * rewrites those that do not name the schema yet. The schema file itself is written only when it
 * is missing or its text differs. A file that cannot take the reference is reported on stderr and
 * counted; the loop goes on, and the exit code becomes 1.
 */
namespace Orrery.Tools.Schema;

/// <summary>--schema: writes the content schema into the content folder and names it in every content file that does not yet.</summary>
internal static class SchemaWriter
{
    public static int Run(string root, TextWriter stdout, TextWriter stderr)
    {
        var schemaFile = Path.Combine(root, SchemaFiles.Folder, SchemaGenerator.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(schemaFile)!);
        var text = SchemaGenerator.Generate();
        var changed = !File.Exists(schemaFile) || File.ReadAllText(schemaFile) != text;
        if (changed) File.WriteAllText(schemaFile, text);
        stdout.WriteLine($"schema: {SchemaFiles.SchemaPath} {(changed ? "written" : "up to date")}");
        var failed = 0;
        foreach (var file in SchemaFiles.CoveredFiles(root))
        {
            // Covered paths use forward slashes, which the messages keep; disk access needs the
            // platform's separator.
            var full = Path.Combine(root, file.Replace('/', Path.DirectorySeparatorChar));
            var content = File.ReadAllText(full);
            if (SchemaFiles.NamesSchema(content)) continue;
            var named = SchemaFiles.WithReference(content, SchemaFiles.ReferenceFrom(file));
            if (named is null)
            {
                stderr.WriteLine($"schema: {file}: not an object or a list; name the schema by hand");
                failed++;
                continue;
            }
            File.WriteAllText(full, named);
            stdout.WriteLine($"schema: {file} now names the schema");
        }
        return failed == 0 ? 0 : 1;
    }
}
