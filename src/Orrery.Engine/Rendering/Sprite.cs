using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>
/// An image asset: a file under content (or a region of one) with its pixel size, pivot and
/// pixels per world unit. Sprites are compared by identity; the name is the file name without extension.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, string path, int pixelWidth, int pixelHeight, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name;
        Path = path;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Image file relative to the content root, as the backend loads it.</summary>
    public string Path { get; }

    /// <summary>Region of the image file in pixels (whole file when null), origin top-left.</summary>
    public Rect? Region { get; init; }

    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);
}
