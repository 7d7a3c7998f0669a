/*
 * Supplies named values for an enum field, with Idle as zero.
 */
namespace Orrery.Engine.Tests.Content;

public enum FxMode
{
    Idle = 0,
    Running = 1,
    Done = 2,
}
