using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.UI;

/// <summary>
/// One canvas element as the backend draws it. Geometry is in screen design pixels, origin
/// bottom-left: <see cref="Quad"/> holds the drawn corners after every scale and turn;
/// <see cref="Center"/>, <see cref="Size"/> and <see cref="Rotation"/> describe the same
/// rectangle for drawing calls that take a turned rectangle.
/// </summary>
public struct UiDrawItem
{
    public Graphic Graphic { get; internal set; }
    public UiDrawKind Kind { get; internal set; }
    public Canvas Canvas { get; internal set; }

    public Quad Quad { get; internal set; }
    public readonly Rect Bounds => Quad.Bounds;
    public readonly Vector2 Center => Quad.Center;

    /// <summary>Width and height on screen (absolute); mirrored axes are reported by the flips.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Counter-clockwise turn in degrees about the centre.</summary>
    public float Rotation { get; internal set; }

    public bool FlipX { get; internal set; }
    public bool FlipY { get; internal set; }

    /// <summary>Final colour: the element's colour, its control tint and the canvas groups' alpha.</summary>
    public Color Color { get; internal set; }

    // ---- images ----
    /// <summary>The picture; none draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; internal set; }
    public ImageType ImageType { get; internal set; }
    public FillMethod FillMethod { get; internal set; }
    public float FillAmount { get; internal set; }
    public int FillOrigin { get; internal set; }
    public bool FillClockwise { get; internal set; }

    // ---- texts ----
    public string? Text { get; internal set; }

    /// <summary>Font size in screen pixels (the element's size times its scale on screen).</summary>
    public float FontSize { get; internal set; }
    public TextAlignment Alignment { get; internal set; }
    public bool Wrap { get; internal set; }
    public bool Bold { get; internal set; }
}
