namespace Orrery.Tools.Explore;

/// <summary>What the search knows of a state when it chooses the moves to follow.</summary>
/// <param name="Held">The items the player holds.</param>
/// <param name="Entered">The rooms the player can get into without changing the state.</param>
/// <param name="Done">Whether a name can no longer change: progress only goes forward, and it is at its last value.</param>
internal sealed record StateFacts(IReadOnlySet<string> Held, IReadOnlySet<string> Entered, Func<string, bool> Done);

/// <summary>
/// Which of a state's moves the search follows: a set of moves that no road of other moves can get
/// in the way of (a stubborn set). It grows from one move that changes the state here: a move that
/// can be played here brings in every move that may read what it writes, or write what it reads or
/// writes; a move that cannot be played here brings in what has to happen before it can (one
/// reason is enough: the givers of an item it needs and the player does not hold; else, out of the
/// player's reach, what opens the doors from the rooms they can get into to the ones they cannot;
/// else the writers of every name it
/// reads). Moves that add to the same counter do not get in each other's way. A name that can no longer change (at its last value in a game whose progress only goes
/// forward) brings in nothing. Of the sets grown from each move, the one with the fewest moves that
/// can be played here is followed. docs/dead-end-finder.md says why this finds a dead end whenever
/// there is one.
/// </summary>
internal sealed class Reduction(ActionModel model)
{
    /// <summary>The moves to follow among <paramref name="enabled"/> (the ones that change the state here), in their given order.</summary>
    public List<string> Choose(IReadOnlyList<string> enabled, StateFacts state)
    {
        if (enabled.Count <= 1) return [.. enabled];
        // A move the model does not know may do anything: nothing can be left out beside it.
        if (enabled.Any(id => model.Find(id) is null)) return [.. enabled];
        var here = new HashSet<string>(enabled, StringComparer.Ordinal);
        HashSet<string>? best = null;
        foreach (var start in enabled)
        {
            var chosen = Grow(start, here, state, best?.Count ?? int.MaxValue);
            if (chosen is not null && (best is null || chosen.Count < best.Count)) best = chosen;
            if (best?.Count == 1) break;
        }
        return [.. enabled.Where(best!.Contains)];
    }

    /// <summary>The moves that can be played here in the set grown from <paramref name="start"/>; null once it has more than <paramref name="limit"/>.</summary>
    private HashSet<string>? Grow(string start, HashSet<string> here, StateFacts state, int limit)
    {
        var set = new HashSet<string>(StringComparer.Ordinal) { start };
        var playable = new HashSet<string>(StringComparer.Ordinal) { start };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        List<Door>? frontier = null;
        void Take(IEnumerable<Footprint> moves)
        {
            foreach (var m in moves)
                if (set.Add(m.Id))
                {
                    queue.Enqueue(m.Id);
                    if (here.Contains(m.Id)) playable.Add(m.Id);
                }
        }
        void Writers(IEnumerable<string> names)
        {
            foreach (var name in names)
                if (!state.Done(name)) Take(model.WritersOf(name));
        }
        while (queue.Count > 0)
        {
            if (playable.Count > limit) return null;
            var f = model.Find(queue.Dequeue())!;
            if (here.Contains(f.Id))
            {
                foreach (var name in f.Writes)
                {
                    if (state.Done(name)) continue;
                    if (model.IsCounter(name))
                    {
                        // Moves that add to a counter come to the same count in either order: only the
                        // moves that read it without adding to it, or whose place depends on it (a
                        // piece that shows once the count is full), may be played differently.
                        Take(model.ReadersOf(name).Where(r => !r.Writes.Contains(name) || r.Place.Contains(name)));
                        continue;
                    }
                    Take(model.ReadersOf(name));
                    Take(model.WritersOf(name));
                }
                Writers(f.Reads.Where(name => !(model.IsCounter(name) && f.Writes.Contains(name) && !f.Place.Contains(name))));
            }
            else if (f.Puzzle is { } puzzle && state.Done(puzzle))
            {
                // A solved puzzle is never entered again.
            }
            else if (f.Needs.FirstOrDefault(item => !state.Held.Contains(item)) is { } missing)
            {
                // Holding the item is a condition of the move: only what gives it can let the move be played.
                Writers([missing]);
            }
            else if (f.Scene is not null && !state.Entered.Contains(f.Scene))
            {
                // Out of the player's reach: before it can be played some room the player cannot get into
                // now has to open, and the first to open lies behind a door of a room they can get into.
                frontier ??= Frontier(state.Entered);
                foreach (var door in frontier)
                {
                    foreach (var id in door.Actions) if (model.Find(id) is { } d) Take([d]);
                    Writers(door.Names);
                }
            }
            else
            {
                Writers(f.Reads);
            }
        }
        return playable.Count > limit ? null : playable;
    }

    /// <summary>The doors from the rooms the player can get into to the rooms they cannot.</summary>
    private List<Door> Frontier(IReadOnlySet<string> entered) =>
        [.. model.Doors.Where(d => entered.Contains(d.Scene) && !entered.Contains(d.Target))];
}
