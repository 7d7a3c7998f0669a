using Orrery.Engine.Core;

namespace Orrery.Engine.Physics;

/// <summary>Surface properties shared by colliders and bodies. Two touching surfaces use the larger bounciness.</summary>
public class PhysicsMaterial2D : DataAsset
{
    public float friction = 0.4f;

    /// <summary>0 = no bounce, 1 = a perfectly elastic bounce.</summary>
    public float bounciness;
}
