/*
 * Carries a collider's outline as one tagged value: Kind tells which other properties hold data,
 * and the factory members fill the rest with empty or zero values.
 */
using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>The outline a collider describes in its own local space (offset included).</summary>
internal readonly struct ColliderGeometry
{
    public enum ShapeKind { None, Circle, Polygon, Chain }

    private ColliderGeometry(ShapeKind kind, Vector2[] points, Vector2 center, float radius)
    {
        Kind = kind;
        Points = points;
        Center = center;
        Radius = radius;
    }

    public ShapeKind Kind { get; }
    /// <summary>
    /// The caller's array itself, not a copy. Circle and None give an empty array, but a default
    /// struct leaves this null.
    /// </summary>
    public Vector2[] Points { get; }
    public Vector2 Center { get; }
    public float Radius { get; }

    public static ColliderGeometry Circle(Vector2 center, float radius) => new(ShapeKind.Circle, [], center, radius);
    public static ColliderGeometry Polygon(Vector2[] points) => new(ShapeKind.Polygon, points, default, 0f);
    public static ColliderGeometry Chain(Vector2[] points) => new(ShapeKind.Chain, points, default, 0f);
    public static ColliderGeometry None => new(ShapeKind.None, [], default, 0f);
}
