using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Game.Util;
using static Orrery.Game.Puzzles.Locks.MemoryPuzzle.MemoryItem;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A rule laid over a memory board: its pairs must be found in a given order of planets (the
/// order a clue elsewhere shows, by name, so that it holds whatever the deal). Bind the board's
/// <c>onPairFound</c> to <see cref="CheckPair"/> with the planet passed on; a pair found out of
/// turn raises <see cref="onOutOfOrder"/>, which the scene binds to what the board does then
/// (turning it down and dealing it again). The rule keeps no state: the pairs on the board say how
/// far the order has come, so a board refreshed or dealt again starts the order afresh with it.
/// </summary>
public class MemoryPairOrder : Behaviour
{
    public MemoryPuzzle? memoryPuzzle;

    /// <summary>The planets by name (their pictures' file names), in the order their pairs must be found.</summary>
    public string[] order = [];

    /// <summary>A pair found in its turn, with the planet's name.</summary>
    public EventList<string> onInOrder = new();

    /// <summary>A pair found out of turn.</summary>
    public EventList onOutOfOrder = new();

    private bool _checked;
    private bool _valid;

    /// <summary>Whether the order fits the board: one name for each of its planets. A rule that does not fit is off.</summary>
    public bool Valid
    {
        get
        {
            if (!_checked) Check();
            return _valid;
        }
    }

    /// <summary>The planet whose pair is due next, or none when the order is done or the rule is off.</summary>
    public string? NextPlanet
    {
        get
        {
            if (!Valid) return null;
            var found = PairsOnBoard();
            return found < order.Length ? order[found] : null;
        }
    }

    protected override void Start() => Check();

    /// <summary>Judges the pair just found (it is already on the board as a pair).</summary>
    public void CheckPair(string planet)
    {
        if (!Valid)
        {
            onInOrder.Invoke(planet);
            return;
        }
        // The pair just found is among those on the board: its turn is their number.
        var turn = PairsOnBoard() - 1;
        if (turn >= 0 && turn < order.Length && order[turn] == planet) onInOrder.Invoke(planet);
        else onOutOfOrder.Invoke();
    }

    private int PairsOnBoard() => memoryPuzzle!.leftItems.Count(i => i.state == State.paired);

    private void Check()
    {
        _checked = true;
        _valid = false;
        if (IsNone(memoryPuzzle))
        {
            Log.Error($"MemoryPairOrder: 'memoryPuzzle' is missing ({ContentPlace.Of(this, nameof(memoryPuzzle))}); the order is not kept", this);
            return;
        }
        var board = memoryPuzzle!.planetSprites.Where(s => !IsNone(s)).Select(s => s.Name).ToHashSet();
        var unknown = order.Where(n => !board.Contains(n)).ToList();
        if (unknown.Count > 0)
        {
            Log.Error($"MemoryPairOrder: 'order' names '{string.Join("', '", unknown)}', not on the board ({ContentPlace.Of(this, nameof(order))}); the order is not kept", this);
            return;
        }
        if (order.Distinct().Count() != order.Length || order.Length != board.Count)
        {
            Log.Error($"MemoryPairOrder: 'order' must name each of the board's {board.Count} planets once, it names {order.Length} ({ContentPlace.Of(this, nameof(order))}); the order is not kept", this);
            return;
        }
        _valid = true;
    }
}
