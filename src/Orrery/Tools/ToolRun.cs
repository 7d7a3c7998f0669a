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
        var root = ContentRoot.Find(options.ContentDirectory);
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
}
