/*
 * Selects whether Init runs Check, CheckpointChanged calls React, or both.
 */
namespace Orrery.Game.Quest;

public enum CheckpointCheckTime
{
    OnInitialization = 0,
    OnCheckpointValueChanged = 1,
    Both = 2,
}
