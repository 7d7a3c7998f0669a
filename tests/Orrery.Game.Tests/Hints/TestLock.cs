using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Prefs;
using Orrery.Game.Puzzles;

namespace Orrery.Game.Tests.Hints;

/// <summary>The smallest puzzle there is: solved by its hint through <see cref="Solve"/>, which scene data binds.</summary>
public sealed class TestLock : Behaviour, ISolvablePuzzle
{
    public EventList onSolved = new();

    public string PuzzleKey => "p_TESTLOCK_";

    public bool IsSolved => Prefs.GetInt(PuzzleKey + "solved", 0) == 1;

    public bool SolvableByHint => true;

    public void Solve()
    {
        if (IsSolved) return;
        Prefs.SetInt(PuzzleKey + "solved", 1);
        onSolved.Invoke();
    }

    public void SolvePuzzle() => Solve();
}
