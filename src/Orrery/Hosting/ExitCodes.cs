namespace Orrery.Hosting;

/// <summary>The executable's exit codes (also listed by --help).</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>A script step or expect failed, or the image check found a blank image.</summary>
    public const int Failed = 1;

    /// <summary>Bad options, a script that does not parse, content that cannot be found.</summary>
    public const int Usage = 2;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int SecondCopy = Platform.PlatformStartResult.SecondCopyExitCode;

    /// <summary>A windowed run without a display.</summary>
    public const int NoDisplay = 4;
}
