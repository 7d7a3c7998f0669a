using System.Numerics;
using Orrery.Engine.Maths;
using Vector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Engine.Rendering;

/// <summary>
/// Four corners of a transformed rectangle (world units for sprites, screen pixels for canvas
/// elements), named by where they sit before the transform turns or mirrors them.
/// </summary>
public readonly struct Quad
{
    public Quad(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft)
    {
        BottomLeft = bottomLeft;
        BottomRight = bottomRight;
        TopRight = topRight;
        TopLeft = topLeft;
    }

    public Vector2 BottomLeft { get; }
    public Vector2 BottomRight { get; }
    public Vector2 TopRight { get; }
    public Vector2 TopLeft { get; }

    public Vector2 Center => new((BottomLeft.x + TopRight.x) / 2f, (BottomLeft.y + TopRight.y) / 2f);

    /// <summary>Smallest axis-aligned rectangle holding the four corners.</summary>
    public Rect Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(BottomLeft.x, BottomRight.x), MathF.Min(TopRight.x, TopLeft.x));
            var maxX = MathF.Max(MathF.Max(BottomLeft.x, BottomRight.x), MathF.Max(TopRight.x, TopLeft.x));
            var minY = MathF.Min(MathF.Min(BottomLeft.y, BottomRight.y), MathF.Min(TopRight.y, TopLeft.y));
            var maxY = MathF.Max(MathF.Max(BottomLeft.y, BottomRight.y), MathF.Max(TopRight.y, TopLeft.y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The rectangle <paramref name="local"/> of a local space carried through a local-to-world matrix (row vectors).</summary>
    public static Quad FromLocalRect(Rect local, Matrix4x4 localToWorld)
    {
        static Vector2 P(float x, float y, in Matrix4x4 m)
        {
            var v = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y, 0f), m);
            return new Vector2(v.X, v.Y);
        }
        return new Quad(
            P(local.xMin, local.yMin, localToWorld),
            P(local.xMax, local.yMin, localToWorld),
            P(local.xMax, local.yMax, localToWorld),
            P(local.xMin, local.yMax, localToWorld));
    }
}
