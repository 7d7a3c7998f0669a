/*
 * Supplies the base collider with a four-cornered polygon built from size and offset, before any
 * transform scaling.
 */
using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around the offset.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    internal override ColliderGeometry LocalGeometry()
    {
        var hx = size.x / 2f;
        var hy = size.y / 2f;
        var o = offset;
        // Corners run counter-clockwise from the minimum corner for positive sizes.
        return ColliderGeometry.Polygon(
        [
            new Vector2(o.x - hx, o.y - hy), new Vector2(o.x + hx, o.y - hy),
            new Vector2(o.x + hx, o.y + hy), new Vector2(o.x - hx, o.y + hy),
        ]);
    }

    /// <summary>
    /// Covers each field LocalGeometry reads; SyncShape compares it to detect edits.
    /// </summary>
    internal override int ParameterHash() => HashCode.Combine(size.x, size.y, offset.x, offset.y);
}
