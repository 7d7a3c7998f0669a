/*
 * Names the pointer, keyboard, timing, state and expectation steps of a script; the kind decides
 * which ScriptStep fields carry meaning.
 */
namespace Orrery.Scripting;

public enum ScriptStepKind
{
    Tap,
    Press,
    Move,
    Release,
    Drag,
    Wheel,
    Key,
    KeyDown,
    KeyUp,
    Type,
    Wait,
    Frames,
    Screenshot,
    Restart,
    Set,
    Unset,
    Seed,
    ExpectActive,
    ExpectPref,
    ExpectNoPref,
    ExpectScene,
    ExpectText,
    Solve,
    ExpectFocus,
}
