/*
 * Names the desktop, mobile and web platforms the engine can tell apart.
 */
namespace Orrery.Engine.Input;

public enum RuntimePlatform
{
    WindowsDesktop,
    LinuxDesktop,
    MacDesktop,
    Android,
    IPhone,
    Web,
}
