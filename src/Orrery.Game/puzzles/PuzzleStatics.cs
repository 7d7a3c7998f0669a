using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Puzzles;

/// <summary>What the puzzles keep process-wide (the diploma in hand, the wall it hangs on); a new world starts without it.</summary>
public static class PuzzleStatics
{
    public static void ResetForNewWorld()
    {
        Diploma.ResetStatics();
        DiplomasController.ResetStatics();
    }
}
