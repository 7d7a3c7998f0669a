namespace Orrery.Tools.Explore;

/// <summary>One quest state the search reached, with the shortest road to it from its parent.</summary>
internal sealed class StateNode
{
    public required int Id { get; init; }
    public required UInt128 Hash { get; init; }

    /// <summary>The state it was first reached from (-1 for the start).</summary>
    public required int Parent { get; init; }

    /// <summary>The actions from the parent's arrival to this state.</summary>
    public required IReadOnlyList<PlayedAction> Road { get; init; }

    public required int Depth { get; init; }

    /// <summary>The scene the player is in when the state is reached.</summary>
    public required string Scene { get; init; }

    /// <summary>The quest keys and values, for the road's closing checks and the report.</summary>
    public required SortedDictionary<string, object> Quest { get; init; }

    /// <summary>Everything stored when the state was reached; dropped once the state is expanded.</summary>
    public Dictionary<string, object>? Stored { get; set; }

    /// <summary>The rooms the player can walk into from this state without changing it.</summary>
    public HashSet<string> Entered { get; } = new(StringComparer.Ordinal);

    /// <summary>The actions the player could play in some view of the state (kept to check the next states against).</summary>
    public HashSet<string>? Available { get; set; }

    /// <summary>The states one action away.</summary>
    public List<int> Next { get; } = [];

    public bool Expanded { get; set; }

    /// <summary>
    /// Whether the game can be finished from here without changing the state (the ending is in
    /// reach): a reduced search stops walking the state there and follows none of its moves.
    /// </summary>
    public bool Finished { get; set; }
}
