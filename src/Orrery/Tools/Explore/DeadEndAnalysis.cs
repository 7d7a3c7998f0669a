namespace Orrery.Tools.Explore;

/// <summary>
/// What a finished search means: whether the goal is reachable (the ending, or, while the game has
/// none, every room of the build list), and every reached state from which it no longer is.
/// </summary>
internal sealed class DeadEndAnalysis
{
    /// <summary>The scene whose entry ends the game, once the game has one.</summary>
    public const string EndingScene = "Ending";

    /// <summary>What the search must reach: the room it was given, else the ending, else every room of the build list.</summary>
    public static List<string> GoalsOf(IReadOnlyList<string> buildList, Func<string, bool> isLocation, string? goal) =>
        goal is not null ? [goal]
        : buildList.Contains(EndingScene) ? [EndingScene]
        : [.. buildList.Where(isLocation)];

    public DeadEndAnalysis(IReadOnlyList<StateNode> nodes, IReadOnlyList<string> buildList, Func<string, bool> isLocation, string? goalRoom = null)
    {
        Goals = GoalsOf(buildList, isLocation, goalRoom);
        var previous = new List<int>[nodes.Count];
        for (var i = 0; i < nodes.Count; i++) previous[i] = [];
        foreach (var n in nodes)
            foreach (var next in n.Next) previous[next].Add(n.Id);

        var lost = new Dictionary<int, List<string>>();
        foreach (var goal in Goals)
        {
            var can = new bool[nodes.Count];
            var queue = new Queue<int>();
            foreach (var n in nodes)
                if (n.Entered.Contains(goal)) { can[n.Id] = true; queue.Enqueue(n.Id); }
            if (queue.Count == 0)
            {
                NeverReached.Add(goal);
                continue;
            }
            while (queue.Count > 0)
                foreach (var p in previous[queue.Dequeue()])
                    if (!can[p]) { can[p] = true; queue.Enqueue(p); }
            foreach (var n in nodes)
                if (!can[n.Id] && n.Expanded)
                {
                    if (!lost.TryGetValue(n.Id, out var list)) lost[n.Id] = list = [];
                    list.Add(goal);
                }
        }
        DeadEnds = [.. lost.OrderBy(p => nodes[p.Key].Depth).ThenBy(p => p.Key).Select(p => (nodes[p.Key], (IReadOnlyList<string>)p.Value))];
        var dead = lost.Keys.ToHashSet();
        FirstDeadEnds = [.. DeadEnds.Where(d => d.Node.Parent < 0 || !dead.Contains(d.Node.Parent))];
    }

    public IReadOnlyList<string> Goals { get; }

    /// <summary>Goals no state of the search ever reached.</summary>
    public List<string> NeverReached { get; } = [];

    /// <summary>Every state from which some goal can no longer be reached, shallowest first, with the goals it lost.</summary>
    public IReadOnlyList<(StateNode Node, IReadOnlyList<string> Lost)> DeadEnds { get; }

    /// <summary>The dead ends whose parent was not one: the moves that lock the player in.</summary>
    public IReadOnlyList<(StateNode Node, IReadOnlyList<string> Lost)> FirstDeadEnds { get; }

    public bool Passed => NeverReached.Count == 0 && DeadEnds.Count == 0;
}
