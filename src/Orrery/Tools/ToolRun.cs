using Orrery.CommandLine;
using Orrery.Engine.Content;
using Orrery.Hosting;
using Orrery.Tools.Check;

namespace Orrery.Tools;

/// <summary>Runs a designers' tool instead of the game: the content check, the dead-end finder, the schema writer.</summary>
internal static class ToolRun
{
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The schema is written into the source tree's content, never into the copy next to the executable.
        var root = options.Schema && options.ContentDirectory is null ? SourceContent() ?? ContentRoot.Find(null) : ContentRoot.Find(options.ContentDirectory);
        if (root is null)
        {
            stderr.WriteLine(options.ContentDirectory is null
                ? "The shipped content was not found; give one with --content DIR"
                : $"'{options.ContentDirectory}' is not a content folder (it has no {ContentRoot.BuildListFile})");
            return ExitCodes.Usage;
        }
        if (options.Schema) return Schema.SchemaWriter.Run(root, stdout, stderr);
        if (options.Check)
        {
            var report = ContentCheck.Run(root);
            report.Write(stdout);
            if (!report.Passed) return ExitCodes.Failed;
            if (!options.Explore) return ExitCodes.Success;
        }
        return Explore.ExploreRun.Run(options, root, stdout, stderr);
    }

    /// <summary>The content folder of the source tree the executable was built from (beside the solution file), if any.</summary>
    internal static string? SourceContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orrery.slnx")) && ContentRoot.IsContentFolder(Path.Combine(dir.FullName, ContentRoot.FolderName)))
                return Path.Combine(dir.FullName, ContentRoot.FolderName);
        return null;
    }
}
