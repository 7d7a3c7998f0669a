namespace Orrery.CommandLine;

/// <summary>The designers' tools asked for on the command line.</summary>
public sealed partial record GameOptions
{
    /// <summary>Check the content without playing, and exit.</summary>
    public bool Check { get; init; }

    /// <summary>Search the game for dead ends, and exit.</summary>
    public bool Explore { get; init; }

    public int ExploreMaxStates { get; init; } = 200_000;

    public double ExploreMaxSeconds { get; init; } = 540;

    /// <summary>--explore-full: search every move of every state, without the reduction.</summary>
    public bool ExploreFull { get; init; }

    /// <summary>--explore-goal SCENE: search only up to entering this room, which stands for the ending.</summary>
    public string? ExploreGoal { get; init; }

    /// <summary>--explore-trace FILE: the model of actions and each state's moves, found and followed.</summary>
    public string? ExploreTrace { get; init; }

    /// <summary>Where the explorer writes its roads; null: "explore-roads" in the current folder.</summary>
    public string? RoadsDirectory { get; init; }

    /// <summary>Write the content schema and name it in every content file, and exit.</summary>
    public bool Schema { get; init; }

    /// <summary>Designer mode: room reload on F5, the state inspector, notices with their findings.</summary>
    public bool Designer { get; init; }

    /// <summary>Stored values written before the first scene loads (--set KEY=VALUE), in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> StartValues { get; init; } = [];

    /// <summary>Whether a tool runs instead of the game.</summary>
    public bool RunsTool => Check || Explore || Schema;
}
