using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Orrery.Engine.Core.Transform;
using Vector2 = Orrery.Engine.Maths.Vector2;
using World = Orrery.Engine.Core.World;

namespace Orrery.Engine.Physics;

/// <summary>
/// A 2D collision shape on a scene object. It takes part in physics, queries and pointer hits
/// while it is enabled on an active object. It belongs to the nearest <see cref="Rigidbody2D"/>
/// on its object or an ancestor; without one it is a static collider that follows its transform.
/// The shape is scaled by the transform (circles by the larger of the x and y scales).
/// Trigger contacts are reported when at least one of the two colliders is a trigger and at
/// least one has a rigid body (of any type); solid contacts need a dynamic body on one side.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 offset;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Surface of this collider; when none, the rigid body's material, else friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    internal Physics2DSystem? system;
    internal int registrationId;
    internal Body? body;
    internal bool ownsBody;
    internal readonly List<Fixture> fixtures = [];
    internal Rigidbody2D? attached;

    private bool _built;
    private Affine2 _builtMap;
    private int _builtHash;
    private int _warnedHash;
    private float _ownX, _ownY, _ownAngle;

    protected internal sealed override void OnEnable()
    {
        if (World.Current is { } w) Physics2DSystem.Of(w).Register(this);
    }

    protected internal sealed override void OnDisable() => system?.Unregister(this);

    /// <summary>The shape in the collider's local space, offset included.</summary>
    internal abstract ColliderGeometry LocalGeometry();

    /// <summary>A digest of the shape fields, so that edits at run time rebuild the shape.</summary>
    internal abstract int ParameterHash();

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (system is null) return null;
            system.Sync();
            return attached;
        }
    }

    /// <summary>The world point of the shape's offset.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(offset);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            var geometry = LocalGeometry();
            var map = Affine2.FromMatrix(Transform.LocalToWorldMatrix);
            switch (geometry.Kind)
            {
                case ColliderGeometry.ShapeKind.Circle:
                {
                    var c = map.Apply(geometry.Center);
                    var r = geometry.Radius * map.MaxScale;
                    return new Rect(c.x - r, c.y - r, 2 * r, 2 * r);
                }
                case ColliderGeometry.ShapeKind.Polygon or ColliderGeometry.ShapeKind.Chain when geometry.Points.Length > 0:
                {
                    float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                    foreach (var p in geometry.Points)
                    {
                        var w = map.Apply(p);
                        minX = MathF.Min(minX, w.x); minY = MathF.Min(minY, w.y);
                        maxX = MathF.Max(maxX, w.x); maxY = MathF.Max(maxY, w.y);
                    }
                    return new Rect(minX, minY, maxX - minX, maxY - minY);
                }
                default:
                {
                    var c = WorldCenter;
                    return new Rect(c.x, c.y, 0, 0);
                }
            }
        }
    }

    /// <summary>Whether a world point lies inside the shape. A switched-off collider contains nothing; edges contain nothing.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (system is null) return false;
        system.Sync();
        var p = new AVector2(point.x, point.y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The first collider hit by a ray from this collider's centre; this collider itself is never hit.</summary>
    public RaycastHit2D Raycast(Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var world = World.Current;
        if (world is null) return default;
        return Physics2DSystem.Of(world).Raycast(WorldCenter, direction, distance, layerMask, this);
    }

    /// <summary>Every collider hit by a ray from this collider's centre, nearest first, this one excluded.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var world = World.Current;
        if (world is null) return [];
        return Physics2DSystem.Of(world).RaycastAll(WorldCenter, direction, distance, layerMask, this);
    }

    // ---- simulation plumbing (called by the system) ----

    internal bool IsLive => system is not null && body is { Enabled: true } && fixtures.Count > 0;

    internal void SyncShape(Physics2DSystem sys)
    {
        var rb = ResolveRigidbody(sys);
        if (!ReferenceEquals(rb, attached) || body is null) Rehome(sys, rb);
        if (body is null) return;

        var t = Transform;
        Affine2 map;
        if (ownsBody)
        {
            var pos = t.Position;
            var angle = t.EulerZ;
            if (pos.x != _ownX || pos.y != _ownY || angle != _ownAngle)
            {
                Physics2DSystem.WakeTouching(body);
                body.SetTransform(new AVector2(pos.x, pos.y), angle * Mathx.Deg2Rad);
                _ownX = pos.x; _ownY = pos.y; _ownAngle = angle;
            }
            map = RelativeMap(t, t);
        }
        else
        {
            map = RelativeMap(t, rb!.Transform);
        }

        var hash = ParameterHash();
        if (!_built || map != _builtMap || hash != _builtHash) Rebuild(map, hash);
        UpdateFixtureProperties();
    }

    private Rigidbody2D? ResolveRigidbody(Physics2DSystem sys)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return ReferenceEquals(rb.system, sys) && rb.body is not null ? rb : null;
        }
        return null;
    }

    private void Rehome(Physics2DSystem sys, Rigidbody2D? rb)
    {
        RemoveFixtures();
        if (rb is null)
        {
            if (!ownsBody || body is null)
            {
                var pos = Transform.Position;
                var angle = Transform.EulerZ;
                body = sys.Aether.CreateBody(new AVector2(pos.x, pos.y), angle * Mathx.Deg2Rad, BodyType.Static);
                body.Tag = this;
                ownsBody = true;
                _ownX = pos.x; _ownY = pos.y; _ownAngle = angle;
            }
        }
        else
        {
            if (ownsBody && body is not null) sys.Aether.Remove(body);
            ownsBody = false;
            body = rb.body;
        }
        attached?.MarkMassDirty();
        attached = rb;
        rb?.MarkMassDirty();
    }

    /// <summary>From this collider's local space into the body's frame (its position and turn removed, its scale kept).</summary>
    private static Affine2 RelativeMap(Transform collider, Transform bodyTransform)
    {
        var chain = Affine2.Identity;
        for (var x = collider; x is not null && !ReferenceEquals(x, bodyTransform); x = x.Parent)
            chain = chain.Then(Affine2.FromMatrix(x.LocalMatrix));
        var s = bodyTransform.LossyScale;
        return chain.Then(Affine2.Scale(s.x, s.y));
    }

    private void Rebuild(Affine2 map, int hash)
    {
        RemoveFixtures();
        _built = true;
        _builtMap = map;
        _builtHash = hash;
        if (body is null) return;

        var shapes = new List<Shape>();
        string? problem;
        try
        {
            problem = BuildShapes(LocalGeometry(), map, shapes);
        }
        catch (Exception ex)
        {
            problem = ex.Message;
            shapes.Clear();
        }
        if (problem is not null && _warnedHash != hash)
        {
            _warnedHash = hash;
            Log.Warning($"{GetType().Name} on '{SceneObject.Name}': {problem}; it collides with nothing", this);
        }
        foreach (var shape in shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            fixtures.Add(f);
        }
        attached?.MarkMassDirty();
    }

    private static string? BuildShapes(ColliderGeometry geometry, Affine2 map, List<Shape> shapes)
    {
        switch (geometry.Kind)
        {
            case ColliderGeometry.ShapeKind.Circle:
            {
                var r = geometry.Radius * map.MaxScale;
                if (!(r > 1e-6f)) return "'radius' must be greater than 0";
                var c = map.Apply(geometry.Center);
                shapes.Add(new CircleShape(r, 1f) { Position = new AVector2(c.x, c.y) });
                return null;
            }
            case ColliderGeometry.ShapeKind.Polygon:
            {
                var verts = new Vertices(geometry.Points.Length);
                foreach (var p in geometry.Points)
                {
                    var w = map.Apply(p);
                    var v = new AVector2(w.x, w.y);
                    if (verts.Count == 0 || (verts[^1] - v).LengthSquared() > 1e-12f) verts.Add(v);
                }
                if (verts.Count > 1 && (verts[0] - verts[^1]).LengthSquared() <= 1e-12f) verts.RemoveAt(verts.Count - 1);
                if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-9f) return "the shape has no area";
                if (!verts.IsCounterClockWise()) verts.ForceCounterClockWise();
                if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
                {
                    shapes.Add(new PolygonShape(verts, 1f));
                    return null;
                }
                foreach (var part in Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
                    if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-9f) shapes.Add(new PolygonShape(part, 1f));
                return shapes.Count == 0 ? "the outline could not be split into convex parts" : null;
            }
            case ColliderGeometry.ShapeKind.Chain:
            {
                var verts = new Vertices(geometry.Points.Length);
                foreach (var p in geometry.Points)
                {
                    var w = map.Apply(p);
                    var v = new AVector2(w.x, w.y);
                    if (verts.Count == 0 || (verts[^1] - v).LengthSquared() > 1e-12f) verts.Add(v);
                }
                if (verts.Count < 2) return "an edge needs at least two distinct points";
                if (verts.Count == 2) shapes.Add(new EdgeShape(verts[0], verts[1]));
                else shapes.Add(new ChainShape(verts, false));
                return null;
            }
            default:
                return "the shape is empty";
        }
    }

    private void UpdateFixtureProperties()
    {
        var material = sharedMaterial ?? attached?.sharedMaterial;
        var friction = material?.friction ?? 0.4f;
        var restitution = material?.bounciness ?? 0f;
        foreach (var f in fixtures)
        {
            // Only real changes are written: writing wakes a sleeping body.
            if (f.IsSensor != isTrigger) f.IsSensor = isTrigger;
            if (f.Friction != friction) f.Friction = friction;
            if (f.Restitution != restitution) f.Restitution = restitution;
        }
    }

    private void RemoveFixtures()
    {
        if (body is not null && body.World is not null && fixtures.Count > 0) Physics2DSystem.WakeTouching(body);
        if (body is not null && body.World is not null)
            foreach (var f in fixtures)
                if (ReferenceEquals(f.Body, body)) body.Remove(f);
        fixtures.Clear();
        _built = false;
    }

    /// <summary>The body this collider was on went away; the next sync finds it a new home.</summary>
    internal void ForgetBody()
    {
        fixtures.Clear();
        body = null;
        ownsBody = false;
        attached = null;
        _built = false;
    }

    internal void Detach(Physics2DSystem sys)
    {
        RemoveFixtures();
        if (ownsBody && body is not null) sys.Aether.Remove(body);
        attached?.MarkMassDirty();
        ForgetBody();
    }
}
