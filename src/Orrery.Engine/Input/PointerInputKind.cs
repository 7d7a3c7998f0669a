namespace Orrery.Engine.Input;

public enum PointerInputKind
{
    Down,
    Move,
    Up,

    /// <summary>The press was taken away (the system claimed the touch): released without click or drop.</summary>
    Cancel,

    /// <summary>The pointer left the screen (the mouse left the window); a held press is cancelled first.</summary>
    Leave,
}
