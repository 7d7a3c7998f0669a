using Orrery.Game.Flow;
using Orrery.Game.Hints;
using Orrery.Game.Puzzles;
using Orrery.Game.Sound;

namespace Orrery.Game.Quest;

/// <summary>
/// The process-wide state of the quest core (the root, the recorded containers, the hint system,
/// the options). A host that starts a new world in the same process, as every test does, calls
/// <see cref="ResetForNewWorld"/> first so nothing of the previous world leaks into the next.
/// </summary>
public static class QuestStatics
{
    public static void ResetForNewWorld()
    {
        SimpleQuest.ResetStatics();
        CheckStatesContainer.ResetStatics();
        HintSystem.ResetStatics();
        Collectables.CollectablesManager.ResetStatics();
        Options.ResetStatics();
        FlowStatics.ResetForNewWorld();
        SoundStatics.ResetForNewWorld();
        PuzzleStatics.ResetForNewWorld();
    }
}
