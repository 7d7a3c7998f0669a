/*
 * Selects how React turns a boolean into on, off or no change.
 */
namespace Orrery.Game.Quest;

public enum CheckpointReactType
{
    EnableWhenTrueDisableWhenFalse = 0,
    OnlyEnableWhenTrue = 1,
    OnlyDisableWhenFalse = 2,
    DisableWhenTrueEnableWhenFalse = 3,
    OnlyDisableWhenTrue = 4,
    OnlyEnableWhenFalse = 5,
}
