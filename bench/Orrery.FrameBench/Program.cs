namespace Orrery.Bench.Frames;

/// <summary>
/// The frame benchmark: the game's rooms headless and in a window, beside a bare program drawing
/// the same sprites, each figure the median of several runs. See docs/performance.md.
/// Usage: Orrery.FrameBench [--runs N] [--skip N] [--out FILE] [--quick]
///        Orrery.FrameBench child ...   (one measured run; started by the benchmark itself)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "child") return GameChild.Run(args[1..]);
        return Orchestrator.Run(args);
    }
}
