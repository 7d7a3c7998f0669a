using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>A point where two colliders touch, with the surface normal pointing from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
