namespace Orrery.Scripting;

public enum ScriptTargetKind
{
    /// <summary>A point in design pixels, origin bottom-left, y up.</summary>
    Point,

    /// <summary>A scene object by path of names from a root ("UI/Canvas/Start"): its collider's centre through the camera, or the centre of its rect for a canvas element.</summary>
    Object,

    /// <summary>The n-th inventory slot (1-based).</summary>
    Slot,
}
