using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around the offset.</summary>
public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override ColliderGeometry LocalGeometry() => ColliderGeometry.Circle(offset, radius);

    internal override int ParameterHash() => HashCode.Combine(radius, offset.x, offset.y);
}
