using System.Numerics;
using Vector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Engine.Physics;

/// <summary>A 2D linear map plus translation (row-vector convention, like the transforms).</summary>
internal readonly record struct Affine2(float M11, float M12, float M21, float M22, float Tx, float Ty)
{
    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2 Scale(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>The xy part of a 3D transform matrix (depth ignored).</summary>
    public static Affine2 FromMatrix(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Vector2 Apply(Vector2 p) => new(M11 * p.x + M21 * p.y + Tx, M12 * p.x + M22 * p.y + Ty);

    /// <summary>This map followed by another.</summary>
    public Affine2 Then(Affine2 b) => new(
        M11 * b.M11 + M12 * b.M21, M11 * b.M12 + M12 * b.M22,
        M21 * b.M11 + M22 * b.M21, M21 * b.M12 + M22 * b.M22,
        Tx * b.M11 + Ty * b.M21 + b.Tx, Tx * b.M12 + Ty * b.M22 + b.Ty);

    /// <summary>The largest stretch of the map, used to scale radii.</summary>
    public float MaxScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    /// <summary>True when the map turns the plane over (a negative scale), which reverses polygon winding.</summary>
    public bool Mirrors => M11 * M22 - M12 * M21 < 0f;
}
