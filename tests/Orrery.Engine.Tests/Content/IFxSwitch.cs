/*
 * Lets fields be typed by interface; FxLamp and FxLock implement it.
 */
namespace Orrery.Engine.Tests.Content;

public interface IFxSwitch
{
    void Toggle();
}
