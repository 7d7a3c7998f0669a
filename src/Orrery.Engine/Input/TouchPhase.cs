namespace Orrery.Engine.Input;

public enum TouchPhase
{
    /// <summary>Went down this frame.</summary>
    Began,

    /// <summary>Held (or hovering) and moved this frame.</summary>
    Moved,

    /// <summary>Held (or hovering) without moving this frame.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,

    /// <summary>Taken away by the system this frame (no click, no drop).</summary>
    Canceled,
}
