namespace Orrery.Engine.Rendering;

/// <summary>How a renderer reacts to the sprite masks whose range covers it.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
