namespace Orrery.Engine.Core;

/// <summary>Where the frame loop currently is.</summary>
public enum FramePhase
{
    Idle,
    Start,
    Physics,
    Pointer,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
    Cleanup,
}
