using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>
/// A closed outline through <see cref="points"/> (local units, shifted by the offset), in either
/// winding. Concave outlines are split into convex parts.
/// </summary>
public class PolygonCollider2D : Collider2D
{
    public Vector2[] points =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    ];

    internal override ColliderGeometry LocalGeometry()
    {
        var src = points ?? [];
        var pts = new Vector2[src.Length];
        for (var i = 0; i < src.Length; i++) pts[i] = src[i] + offset;
        return ColliderGeometry.Polygon(pts);
    }

    internal override int ParameterHash() => PointsHash(points, offset);

    internal static int PointsHash(Vector2[]? pts, Vector2 offset)
    {
        var h = new HashCode();
        h.Add(offset.x);
        h.Add(offset.y);
        if (pts is null) return h.ToHashCode();
        h.Add(pts.Length);
        foreach (var p in pts)
        {
            h.Add(p.x);
            h.Add(p.y);
        }
        return h.ToHashCode();
    }
}
