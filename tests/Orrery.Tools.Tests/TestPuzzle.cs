using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Game.Puzzles;
using Orrery.Game.Quest;

namespace Orrery.Tools.Tests;

/// <summary>A puzzle for the finder's tests: solved only through the solve contract, after which it tells its event list.</summary>
public sealed class TestPuzzle : Behaviour, ISolvablePuzzle
{
    public string key = "p_TEST_";
    public EventList onSolved = new();

    public string PuzzleKey => key;

    public bool IsSolved => Utils.GetProgressFlag("solved", key);

    public bool SolvableByHint => false;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (IsSolved) return;
        Utils.SetProgressFlag("solved", key, true);
        onSolved.Invoke();
    }
}
