/*
 * Gives each flag its own bit, so A | C is 5.
 */
namespace Orrery.Engine.Tests.Content;

[Flags]
public enum FxFlags
{
    None = 0,
    A = 1,
    B = 2,
    C = 4,
}
