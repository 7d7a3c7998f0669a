/*
 * Hands the command line to `GameRun.Run`, whose result becomes the process exit code.
 */
using Orrery.Hosting;

namespace Orrery;

public static class Program
{
    public static int Main(string[] args) => GameRun.Run(args);
}
