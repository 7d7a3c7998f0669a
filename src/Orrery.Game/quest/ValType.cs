namespace Orrery.Game.Quest;

/// <summary>How the key of a check-state pair is read.</summary>
public enum ValType
{
    LocalSceneCheckpoint = 0,
    GlobalCheckpoint = 1,
    InventoryItem = 2,
    Hint = 3,
    CustomFlag = 4,
}
