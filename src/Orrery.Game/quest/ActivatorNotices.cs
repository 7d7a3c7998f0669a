using Orrery.Game.Hints;
using Orrery.Game.Inventory;

namespace Orrery.Game.Quest;

/// <summary>
/// The change notices every kind of activator follows: taken hints, checkpoint writes and item
/// changes. Kept in one place so that a new source of changes reaches every activator.
/// </summary>
internal static class ActivatorNotices
{
    public static void Subscribe(Action<string, string> onCheckpoint, InventoryManager.VoidDelegate onItem)
    {
        HintSystem.inst.OnHintShown += onCheckpoint;
        if (SimpleQuest.Instance?.Checkpoints is { } checkpoints)
        {
            checkpoints.OnLocalSceneCheckpointChanged += onCheckpoint;
            checkpoints.OnGlobalCheckpointChanged += onCheckpoint;
        }
        if (SimpleQuest.Instance?.Inventory is { } inventory) inventory.OnItemChangeForActivators += onItem;
    }

    public static void Unsubscribe(Action<string, string> onCheckpoint, InventoryManager.VoidDelegate onItem)
    {
        HintSystem.inst.OnHintShown -= onCheckpoint;
        if (SimpleQuest.Instance?.Checkpoints is { } checkpoints)
        {
            checkpoints.OnLocalSceneCheckpointChanged -= onCheckpoint;
            checkpoints.OnGlobalCheckpointChanged -= onCheckpoint;
        }
        if (SimpleQuest.Instance?.Inventory is { } inventory) inventory.OnItemChangeForActivators -= onItem;
    }
}
