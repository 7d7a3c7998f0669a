/*
 * Selects what OnScreenKeypad.Activate does once a press is released on its key.
 */
namespace Orrery.Desktop;

public enum KeypadAction
{
    Type,
    Backspace,
    Shift,
    Submit,
    Cancel,
}
