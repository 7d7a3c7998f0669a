/*
 * Describes a rectangle by corner and size, deriving edges and centre on each read so that field
 * changes show at once.
 */
namespace Orrery.Engine.Maths;

/// <summary>An axis-aligned rectangle by its minimum corner and size.</summary>
public struct Rect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// Edges count as inside, so a zero-sized rectangle contains its own corner and neighbours
    /// share their common edge.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public override readonly string ToString() => $"(x:{x}, y:{y}, w:{width}, h:{height})";
}
