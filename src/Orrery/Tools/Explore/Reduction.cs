namespace Orrery.Tools.Explore;

/// <summary>
/// Which of a state's moves the search follows: a set of moves that no road of other moves can get
/// in the way of (a stubborn set). It grows from one move that changes the state here: a move that
/// can be played here brings in every move that may read what it writes, or write what it reads or
/// writes; a move that cannot be played here brings in what has to happen before it can (the
/// writers of an item it needs and the player does not hold, else the writers of every name it
/// reads, and of its room's doors when the player cannot get into its room). Of the sets grown from each move, the one with the fewest moves that can be played here
/// is followed. docs/dead-end-finder.md says why this finds every state in which the player is
/// stuck, each at its shortest depth.
/// </summary>
internal sealed class Reduction(ActionModel model)
{
    /// <summary>The moves to follow among <paramref name="enabled"/> (the ones that change the state here), in their given order.</summary>
    public List<string> Choose(IReadOnlyList<string> enabled, IReadOnlySet<string> held, IReadOnlySet<string> entered)
    {
        if (enabled.Count <= 1) return [.. enabled];
        // A move the model does not know may do anything: nothing can be left out beside it.
        if (enabled.Any(id => model.Find(id) is null)) return [.. enabled];
        var here = new HashSet<string>(enabled, StringComparer.Ordinal);
        HashSet<string>? best = null;
        foreach (var start in enabled)
        {
            var chosen = Grow(start, here, held, entered, best?.Count ?? int.MaxValue);
            if (chosen is not null && (best is null || chosen.Count < best.Count)) best = chosen;
            if (best?.Count == 1) break;
        }
        return [.. enabled.Where(best!.Contains)];
    }

    /// <summary>The moves that can be played here in the set grown from <paramref name="start"/>; null once it has more than <paramref name="limit"/>.</summary>
    private HashSet<string>? Grow(string start, HashSet<string> here, IReadOnlySet<string> held, IReadOnlySet<string> entered, int limit)
    {
        var set = new HashSet<string>(StringComparer.Ordinal) { start };
        var playable = new HashSet<string>(StringComparer.Ordinal) { start };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        void Take(IEnumerable<Footprint> moves)
        {
            foreach (var m in moves)
                if (set.Add(m.Id))
                {
                    queue.Enqueue(m.Id);
                    if (here.Contains(m.Id)) playable.Add(m.Id);
                }
        }
        while (queue.Count > 0)
        {
            if (playable.Count > limit) return null;
            var f = model.Find(queue.Dequeue())!;
            if (here.Contains(f.Id))
            {
                foreach (var name in f.Writes)
                {
                    Take(model.ReadersOf(name));
                    Take(model.WritersOf(name));
                }
                foreach (var name in f.Reads) Take(model.WritersOf(name));
            }
            else if (f.Needs.FirstOrDefault(item => !held.Contains(item)) is { } missing)
            {
                // Holding the item is a condition of the move: only what gives it can let the move be played.
                Take(model.WritersOf(missing));
            }
            else
            {
                foreach (var name in f.Reads) Take(model.WritersOf(name));
                // Out of the player's reach, it may wait for a door; in a room they can walk into, rooms stay open.
                if (f.Scene is null || !entered.Contains(f.Scene))
                    foreach (var name in f.Entry) Take(model.WritersOf(name));
            }
        }
        return playable.Count > limit ? null : playable;
    }
}
