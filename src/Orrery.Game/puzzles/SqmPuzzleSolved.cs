using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;

namespace Orrery.Game.Puzzles;

/// <summary>
/// A logic behaviour whose result is a puzzle's stored solved flag, for a room to follow a puzzle
/// that tells of its solution only by an event list. A puzzle that stores its flag some time before
/// it raises that event (the fume hood waits for its balls to settle) would otherwise leave the room
/// behind for good when the player quits in between: the activators of a room evaluate this when the
/// room loads, so the room catches up then.
/// </summary>
/// <remarks>
/// It learns of no change by itself; call an observer's refresh from the puzzle's event list.
/// </remarks>
public class SqmPuzzleSolved : SqmLogicBehaviourBase
{
    /// <summary>The puzzle whose solved flag is the result.</summary>
    public ISolvablePuzzle? puzzle;

    private bool _reported;

    public override bool CalcLogicResult()
    {
        if (puzzle is null || puzzle is Engine.Core.EngineObject o && IsNone(o))
        {
            if (!_reported) Log.Error($"SqmPuzzleSolved '{Name}' has no 'puzzle'; its result stays false", this);
            _reported = true;
            return false;
        }
        return puzzle.IsSolved;
    }

    public override bool IsKeyUsedHere(string key) => false;
}
