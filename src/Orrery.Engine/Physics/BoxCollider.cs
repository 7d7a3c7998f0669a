using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>
/// A 3D box (<see cref="center"/> ± <see cref="size"/>/2 in local units) that frames content.
/// Geometry only: it takes part in no simulation.
/// </summary>
public class BoxCollider : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.one;
    public bool isTrigger;

    public Vector3 LocalMin => center - size / 2f;
    public Vector3 LocalMax => center + size / 2f;

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>
    /// The local point on the box in the given direction: per axis the max face for a positive
    /// component, the min face for a negative one, the centre for zero. Only the signs matter.
    /// </summary>
    public Vector3 LocalPointTowards(Vector3 direction) => new(
        Pick(direction.x, center.x, size.x), Pick(direction.y, center.y, size.y), Pick(direction.z, center.z, size.z));

    public Vector3 WorldPointTowards(Vector3 direction) => Transform.TransformPoint(LocalPointTowards(direction));

    private static float Pick(float sign, float c, float s) => sign > 0f ? c + s / 2f : sign < 0f ? c - s / 2f : c;

    /// <summary>The eight corners in world space: min x first, then y, then z varying fastest.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[8];
        var i = 0;
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
                foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
                    corners[i++] = WorldPointTowards(new Vector3(x, y, z));
        return corners;
    }

    /// <summary>Whether a world point lies inside the box (faces included), through the transform's rotation and scale.</summary>
    public bool ContainsPoint(Vector3 worldPoint)
    {
        var p = Transform.InverseTransformPoint(worldPoint);
        var min = LocalMin;
        var max = LocalMax;
        const float eps = 1e-5f;
        return p.x >= MathF.Min(min.x, max.x) - eps && p.x <= MathF.Max(min.x, max.x) + eps
            && p.y >= MathF.Min(min.y, max.y) - eps && p.y <= MathF.Max(min.y, max.y) + eps
            && p.z >= MathF.Min(min.z, max.z) - eps && p.z <= MathF.Max(min.z, max.z) + eps;
    }
}
