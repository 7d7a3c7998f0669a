using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>Fraction of the lifetime used up, 0 at birth.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Mathx.Clamp01(age / lifetime) : 1f;
}
