namespace Orrery.CommandLine;

/// <summary>What the player or a test asked for on the command line.</summary>
public sealed partial record GameOptions
{
    public bool Headless { get; init; }

    /// <summary>The content root; null means the shipped content next to the executable (or in the source tree).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Scene to start from instead of build index 0.</summary>
    public string? StartScene { get; init; }

    /// <summary>Where the preference store and the log live; null means the system's per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    public string? ScriptFile { get; init; }

    public int? Frames { get; init; }

    public float? Seconds { get; init; }

    public string? DumpStateFile { get; init; }

    /// <summary>Screenshot taken when a windowed run ends.</summary>
    public string? ScreenshotFile { get; init; }

    public string? Language { get; init; }

    public int? Seed { get; init; }

    /// <summary>Only check that an image file is not blank and exit (CI).</summary>
    public string? CheckImageFile { get; init; }

    public bool Help { get; init; }

    /// <summary>Seconds of game time for the random player (<c>--monkey</c>); always headless.</summary>
    public float? MonkeySeconds { get; init; }

    /// <summary>Information lines on the console too (the log file always has them).</summary>
    public bool Verbose { get; init; }

    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them (measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Multisampled window: smoother edges of untextured shapes, frames about twice as slow in software.</summary>
    public bool Multisample { get; init; }

    /// <summary>Window size at start (windowed).</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;
}
