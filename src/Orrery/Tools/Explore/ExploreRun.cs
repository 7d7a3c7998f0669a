using Orrery.CommandLine;

namespace Orrery.Tools.Explore;

internal static class ExploreRun
{
    public static int Run(GameOptions options, string root, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("not yet");
        return 1;
    }
}
