using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>An open line through <see cref="points"/> (local units, shifted by the offset). It has no inside, so point tests never find it.</summary>
public class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    internal override ColliderGeometry LocalGeometry()
    {
        var src = points ?? [];
        var pts = new Vector2[src.Length];
        for (var i = 0; i < src.Length; i++) pts[i] = src[i] + offset;
        return ColliderGeometry.Chain(pts);
    }

    internal override int ParameterHash() => PolygonCollider2D.PointsHash(points, offset);
}
