using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Physics;

/// <summary>
/// 2D physics of the current world: gravity and queries. Queries see enabled colliders on
/// active objects whose rigid body (if any) is simulated; triggers are found too.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static Physics2DSystem? Sim => World.Current is { } w ? Physics2DSystem.Of(w) : null;

    /// <summary>Acceleration of gravity in world units per second squared; (0, -9.81) by default.</summary>
    public static Vector2 Gravity
    {
        get => Sim?.Gravity ?? new Vector2(0f, -9.81f);
        set { if (Sim is { } s) s.Gravity = value; }
    }

    public static bool QueriesHitTriggers
    {
        get => Sim?.QueriesHitTriggers ?? true;
        set { if (Sim is { } s) s.QueriesHitTriggers = value; }
    }

    /// <summary>
    /// The collider at a world point, or none. When several overlap, the one drawn on top wins,
    /// by the same rule as pointer hits: the sorting layer of the renderer on the collider's
    /// object, then its order in the layer, then the smaller z; colliders without a renderer
    /// count as layer 0, order 0; on equal keys the object later in scene order
    /// (drawn last) wins.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => Sim?.OverlapPoint(point, layerMask);

    /// <summary>Every collider at a world point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => Sim?.OverlapPointAll(point, layerMask) ?? [];

    /// <summary>
    /// The first collider along a ray (distance in world units; the direction need not be of unit
    /// length). A collider that contains the origin is hit at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Sim?.Raycast(origin, direction, distance, layerMask) ?? default;

    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Sim?.RaycastAll(origin, direction, distance, layerMask) ?? [];

    /// <summary>Every collider overlapping the collider's shape now, in the order they were enabled (triggers too).</summary>
    public static List<Collider2D> OverlapCollider(Collider2D collider, int layerMask = AllLayers) => Sim?.OverlapCollider(collider, layerMask) ?? [];

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Sim?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Sim?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    /// <summary>Brings transform changes into the simulation now (queries do this themselves).</summary>
    public static void SyncTransforms() => Sim?.Sync();
}
