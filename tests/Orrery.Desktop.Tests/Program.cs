namespace Orrery.Desktop.Tests;

/// <summary>The test assembly's entry point when it is run as a child process of a harness.</summary>
public static class Program
{
    public static int Main(string[] args) => args.Length > 0 && args[0] == GameCrashChild.Mode
        ? GameCrashChild.Run(args)
        : 2;
}
