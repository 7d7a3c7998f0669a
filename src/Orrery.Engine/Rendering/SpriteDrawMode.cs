namespace Orrery.Engine.Rendering;

/// <summary>How a sprite fills its renderer: only the plain picture at its own size is drawn.</summary>
public enum SpriteDrawMode
{
    Simple,
}
