using nkast.Aether.Physics2D.Dynamics;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Orrery.Engine.Maths.Vector2;
using World = Orrery.Engine.Core.World;

namespace Orrery.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its descendants) a body of the 2D simulation.
/// The configuration fields may be changed at any time; they take effect at the next physics
/// step or query. A dynamic or kinematic body writes its position (keeping the transform's z)
/// and its rotation about z back to the transform after each step; moving the transform from
/// code teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>A body that is not simulated does not move and takes part in no contact or query.</summary>
    public bool simulated = true;

    public float gravityScale = 1f;
    public float mass = 1f;

    /// <summary>Linear damping.</summary>
    public float drag;

    /// <summary>Angular damping.</summary>
    public float angularDrag = 0.05f;

    public bool freezeRotation;

    /// <summary>Surface of the body's colliders that have no material of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    internal Physics2DSystem? system;
    internal int registrationId;
    internal Body? body;

    private Vector2 _velocity;
    private float _angularVelocity;
    private float _syncedX, _syncedY, _syncedAngle;
    private bool _massDirty = true;
    private float _appliedMass = float.NaN;
    private Vector2? _moveTarget;
    private float? _rotationTarget;
    private AVector2 _velocityBeforeMove;
    private float _angularBeforeMove;
    private bool _moving;

    protected internal override void OnEnable()
    {
        if (World.Current is { } w) Physics2DSystem.Of(w).Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => body is null ? _velocity : new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        set
        {
            _velocity = value;
            if (body is not null) body.LinearVelocity = new AVector2(value.x, value.y);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * Mathx.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * Mathx.Deg2Rad;
        }
    }

    /// <summary>Stops all motion at once.</summary>
    public void ZeroVelocities()
    {
        Velocity = Vector2.zero;
        AngularVelocity = 0f;
    }

    /// <summary>World position of the body (the transform's until the body exists).</summary>
    public Vector2 Position => body is null ? Transform.Position : new Vector2(body.Position.X, body.Position.Y);

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation => body is null ? Transform.EulerZ : body.Rotation * Mathx.Rad2Deg;

    /// <summary>The mass in use: the configured one for a dynamic body.</summary>
    public float Mass => body is null ? mass : body.Mass;

    public bool IsAwake => body is { Awake: true };

    public void WakeUp()
    {
        if (body is not null) body.Awake = true;
    }

    public void Sleep()
    {
        if (body is not null) body.Awake = false;
    }

    /// <summary>Moves the body to a world position during the next physics step, pushing what is in the way (meant for kinematic bodies).</summary>
    public void MovePosition(Vector2 position) => _moveTarget = position;

    /// <summary>Turns the body to an angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees) => _rotationTarget = degrees;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        var f = new AVector2(force.x, force.y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    // ---- simulation plumbing ----

    internal void MarkMassDirty() => _massDirty = true;

    private static BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => throw new NotImplementedException($"Body type {t}"),
    };

    /// <summary>Creates the body or brings it in line with the fields and the transform.</summary>
    internal void SyncBody(Physics2DSystem sys)
    {
        var pos = Transform.Position;
        var angle = Transform.EulerZ;
        if (body is null)
        {
            body = sys.Aether.CreateBody(new AVector2(pos.x, pos.y), angle * Mathx.Deg2Rad, Map(bodyType));
            body.Tag = this;
            body.LinearVelocity = new AVector2(_velocity.x, _velocity.y);
            body.AngularVelocity = _angularVelocity * Mathx.Deg2Rad;
            _syncedX = pos.x; _syncedY = pos.y; _syncedAngle = angle;
            _massDirty = true;
        }

        var type = Map(bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            _massDirty = true;
        }
        if (body.Enabled != simulated)
        {
            if (!simulated) Physics2DSystem.WakeTouching(body);
            body.Enabled = simulated;
        }
        var ignoreGravity = gravityScale == 0f;
        if (body.IgnoreGravity != ignoreGravity) body.IgnoreGravity = ignoreGravity;
        if (body.FixedRotation != freezeRotation) body.FixedRotation = freezeRotation;
        if (body.LinearDamping != drag) body.LinearDamping = drag;
        if (body.AngularDamping != angularDrag) body.AngularDamping = angularDrag;

        // The transform was moved by code since the body last wrote it: teleport.
        if (MathF.Abs(pos.x - _syncedX) > 1e-5f || MathF.Abs(pos.y - _syncedY) > 1e-5f ||
            MathF.Abs(Mathx.DeltaAngle(angle, _syncedAngle)) > 1e-4f)
        {
            var rotation = MathF.Abs(Mathx.DeltaAngle(angle, _syncedAngle)) > 1e-4f ? angle * Mathx.Deg2Rad : body.Rotation;
            body.SetTransform(new AVector2(pos.x, pos.y), rotation);
            _syncedX = pos.x; _syncedY = pos.y;
            _syncedAngle = rotation * Mathx.Rad2Deg;
        }
    }

    /// <summary>Spreads the configured mass over the colliders' areas, so rotation inertia follows the shape.</summary>
    internal void ApplyMass()
    {
        if (body is null || (!_massDirty && _appliedMass == mass)) return;
        _massDirty = false;
        _appliedMass = mass;
        if (body.BodyType != BodyType.Dynamic) return;
        var m = mass > 0f ? mass : 1f;
        var area = 0f;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area > 1e-9f)
        {
            foreach (var f in body.FixtureList) f.Shape.Density = m / area;
            body.ResetMassData();
        }
        body.Mass = m;
    }

    internal void BeginStep(Physics2DSystem sys, float dt, AVector2 gravity)
    {
        if (body is null || !body.Enabled) return;
        _moving = false;
        if (_moveTarget is not null || _rotationTarget is not null)
        {
            _velocityBeforeMove = body.LinearVelocity;
            _angularBeforeMove = body.AngularVelocity;
            _moving = true;
            if (_moveTarget is { } target)
                body.LinearVelocity = new AVector2((target.x - body.Position.X) / dt, (target.y - body.Position.Y) / dt);
            if (_rotationTarget is { } rot)
                body.AngularVelocity = Mathx.DeltaAngle(body.Rotation * Mathx.Rad2Deg, rot) * Mathx.Deg2Rad / dt;
            body.Awake = true;
        }
        if (body.BodyType == BodyType.Dynamic && gravityScale != 0f && gravityScale != 1f)
            body.ApplyForce(gravity * ((gravityScale - 1f) * body.Mass));
    }

    /// <summary>Lands a scripted move exactly and writes the body's placement back to the transform.</summary>
    internal void EndStep()
    {
        if (body is null || !body.Enabled) return;
        if (_moving)
        {
            var p = _moveTarget is { } target ? new AVector2(target.x, target.y) : body.Position;
            var r = _rotationTarget is { } rot ? body.Rotation + Mathx.DeltaAngle(body.Rotation * Mathx.Rad2Deg, rot) * Mathx.Deg2Rad : body.Rotation;
            body.SetTransform(p, r);
            body.LinearVelocity = _velocityBeforeMove;
            body.AngularVelocity = _angularBeforeMove;
            _moveTarget = null;
            _rotationTarget = null;
            _moving = false;
        }
        if (body.BodyType == BodyType.Static) return;

        var t = Transform;
        var bx = body.Position.X;
        var by = body.Position.Y;
        if (bx != _syncedX || by != _syncedY)
        {
            var z = t.Position.z;
            t.Position = new Maths.Vector3(bx, by, z);
            _syncedX = bx; _syncedY = by;
        }
        var degrees = body.Rotation * Mathx.Rad2Deg;
        if (degrees != _syncedAngle && !freezeRotation)
        {
            t.EulerZ = degrees;
            _syncedAngle = degrees;
        }
    }

    /// <summary>The body leaves the simulation; its motion is kept for when it comes back.</summary>
    internal void ReleaseBody()
    {
        if (body is null) return;
        _velocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        _angularVelocity = body.AngularVelocity * Mathx.Rad2Deg;
        body = null;
        _massDirty = true;
    }
}
