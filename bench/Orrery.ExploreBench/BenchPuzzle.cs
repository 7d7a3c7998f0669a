using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Game.Puzzles;
using Orrery.Game.Quest;

namespace Orrery.ExploreBench;

/// <summary>A stand-in puzzle for the benchmark's rooms: solved only through its solve contract, then it tells its event list.</summary>
public sealed class BenchPuzzle : Behaviour, ISolvablePuzzle
{
    public string key = "p_BENCH_";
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
