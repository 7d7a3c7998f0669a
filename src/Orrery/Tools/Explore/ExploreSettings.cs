namespace Orrery.Tools.Explore;

/// <summary>The bounds and output of one search.</summary>
internal sealed record ExploreSettings
{
    /// <summary>States after which the search stops, unfinished.</summary>
    public int MaxStates { get; init; } = 200_000;

    /// <summary>Wall-clock seconds after which the search stops, unfinished.</summary>
    public double MaxSeconds { get; init; } = 540;

    /// <summary>How often progress is written.</summary>
    public double ProgressEverySeconds { get; init; } = 2;

    /// <summary>Frame length while a scene loads or the screen fades after an action (taps and drags always step 1/60 s).</summary>
    public float SettleStep { get; init; } = 0.25f;

    /// <summary>Game time given after every action: past the second in which an object ignores taps after an item use.</summary>
    public double SettleSeconds { get; init; } = 1.2;

    /// <summary>Longest wait for a scene change or a fade to finish.</summary>
    public double MaxSettleSeconds { get; init; } = 10;

    /// <summary>Longest wait for the routines an action started (a puzzle's solving turn, a delayed remark) to end.</summary>
    public double MaxRoutineSeconds { get; init; } = 6;

    /// <summary>
    /// Whether the search follows only the moves a stubborn set keeps (and skips actions that changed
    /// nothing before where nothing they read differs); false searches every move of every state.
    /// </summary>
    public bool Reduce { get; init; } = true;

    /// <summary>A file to write the model of actions and each state's moves to, found and followed (--explore-trace).</summary>
    public string? TraceFile { get; init; }

    /// <summary>
    /// A room that counts as the end of the search instead of the ending (--explore-goal): the game is
    /// searched only up to entering it, so a designer can check the rooms before it while later ones
    /// are being built, and a test can search part of the house quickly.
    /// </summary>
    public string? Goal { get; init; }

    /// <summary>Different views (close-ups, rooms) explored per state before the rest is left out, reported.</summary>
    public int MaxPositionsPerState { get; init; } = 64;
}
