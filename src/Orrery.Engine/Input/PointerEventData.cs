using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>What a pointer event handler learns about the pointer. Screen positions are design pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    /// <summary>Current screen position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Screen position where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>World point under the pointer where it went down (z of the hit, or 0).</summary>
    public Vector3 PressWorldPosition { get; set; }

    /// <summary>The object the press went to (the handler's object), or none.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object being dragged, or none.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object under the pointer now (topmost hit, UI before the world), or none.</summary>
    public SceneObject? CurrentHitObject { get; set; }

    /// <summary>World point of the current hit (for UI hits, the screen point at depth 0).</summary>
    public Vector3 CurrentHitWorldPosition { get; set; }

    /// <summary>The pointer's screen position on the world plane z = 0, through the main camera (zero without one).</summary>
    public Vector3 WorldPosition { get; set; }

    /// <summary>The object the press hit (before the search for a handler), or none.</summary>
    public SceneObject? PressHitObject { get; set; }

    /// <summary>True when the current hit is a canvas element rather than a collider.</summary>
    public bool IsOverUi { get; set; }

    public bool IsDragging { get; set; }

    /// <summary>Set by a handler to stop the event from reaching further handlers of the same object.</summary>
    public bool Used { get; set; }

    public bool IsPressed { get; set; }
}
