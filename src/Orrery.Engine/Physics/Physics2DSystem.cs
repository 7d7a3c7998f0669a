using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = Orrery.Engine.Maths.Vector2;
using World = Orrery.Engine.Core.World;

namespace Orrery.Engine.Physics;

/// <summary>
/// The 2D simulation of one world. It is added to the world the first time a collider or a rigid
/// body is enabled. Each fixed step: transforms are brought into the simulation (static and
/// kinematic bodies follow their transforms; a moved dynamic body is teleported), the simulation
/// advances by the world's fixed time step, dynamic and kinematic bodies write their placement
/// back, then collision and trigger callbacks are delivered. Queries bring transforms in first,
/// so they see objects where the game has put them, also while time stands still.
/// </summary>
public sealed class Physics2DSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Rigidbody2D> _bodies = [];
    private List<ContactEvent> _contactEvents = [];
    private List<ContactEvent> _contactsDelivering = [];
    // Each pass over bodies or colliders goes through a copy taken before it starts (a callback may enable or disable one).
    private readonly List<Rigidbody2D> _bodyPass = [];
    private readonly List<Rigidbody2D> _syncBodies = [];
    private readonly List<Collider2D> _syncColliders = [];
    // The trigger overlaps found by this step, built in the spare pair of collections and swapped in.
    private Dictionary<(int, int), (Collider2D A, Collider2D B)> _nowPairs = [];
    private List<(int, int)> _nowOrder = [];
    private readonly List<(Collider2D, Collider2D, bool)> _triggerEvents = [];
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private Collider2D? _queryCollider;
    // A point query's state, read by its one callback.
    private readonly QueryReportFixtureDelegate _pointQuery;
    private List<Collider2D>? _pointFound;
    private AVector2 _point;
    private int _pointMask;
    private Collider2D? _pointIgnore;
    private readonly bool[] _ignoredLayerPairs = new bool[32 * 32];
    private Dictionary<(int, int), (Collider2D A, Collider2D B)> _triggerPairs = [];
    private List<(int, int)> _triggerOrder = [];
    private readonly HashSet<(int, int)> _enterPending = [];
    private int _nextId;
    private bool _syncing;
    private Scene? _unloading;

    internal readonly AWorld Aether;

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, bool Begin, Vector2 Normal, Vector2[] Points, Vector2 RelativeVelocity);

    public Physics2DSystem(World world)
    {
        _world = world;
        Aether = new AWorld(new AVector2(0f, -9.81f));
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        Aether.ContactManager.ContactFilter = ShouldCollide;
        _triggerQuery = TriggerQuery;
        _pointQuery = PointQuery;
    }

    /// <summary>The world's physics, created and added on first use.</summary>
    public static Physics2DSystem Of(World world)
    {
        var existing = world.GetSystem<Physics2DSystem>();
        if (existing is not null) return existing;
        var created = new Physics2DSystem(world);
        world.AddSystem(created);
        return created;
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether point queries and ray casts find triggers too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider hits it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>The enabled colliders, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (ReferenceEquals(c.system, this)) return;
        c.system = this;
        c.registrationId = ++_nextId;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!ReferenceEquals(c.system, this)) return;
        var rbObject = c.attached?.SceneObject;
        var ended = new List<Collider2D>();
        var involved = false;
        foreach (var key in _triggerOrder)
        {
            var pair = _triggerPairs[key];
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            involved = true;
            // An overlap whose enter is still to be delivered ends unheard.
            if (_enterPending.Remove(key)) continue;
            ended.Add(ReferenceEquals(pair.A, c) ? pair.B : pair.A);
        }
        if (involved)
        {
            _triggerOrder = _triggerOrder.Where(k => !ReferenceEquals(_triggerPairs[k].A, c) && !ReferenceEquals(_triggerPairs[k].B, c)).ToList();
            _triggerPairs = _triggerOrder.ToDictionary(k => k, k => _triggerPairs[k]);
        }
        c.Detach(this);
        _colliders.Remove(c);
        c.system = null;

        // The other side of an overlap learns that it ended (unless its scene is going away).
        foreach (var other in ended)
        {
            if (other.IsDestroyed || (_unloading is not null && other.SceneObject.Scene == _unloading)) continue;
            Deliver<ITriggerExit2D>(other, other.attached?.SceneObject, h => h.OnTriggerExit2D(c));
            if (!c.IsDestroyed && (_unloading is null || c.SceneObject.Scene != _unloading))
                Deliver<ITriggerExit2D>(c, rbObject, h => h.OnTriggerExit2D(other));
        }
    }

    internal void Register(Rigidbody2D rb)
    {
        if (ReferenceEquals(rb.system, this)) return;
        rb.system = this;
        rb.registrationId = ++_nextId;
        _bodies.Add(rb);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (!ReferenceEquals(rb.system, this)) return;
        var body = rb.body;
        foreach (var c in _colliders)
            if (ReferenceEquals(c.attached, rb) || (body is not null && ReferenceEquals(c.body, body))) c.ForgetBody();
        rb.ReleaseBody();
        if (body is not null && body.World is not null) Aether.Remove(body);
        _bodies.Remove(rb);
        rb.system = null;
    }

    // ---- layers ----

    /// <summary>Solid contacts between the two layers are ignored for pairs that meet from now on (triggers still report).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) return;
        _ignoredLayerPairs[layerA * 32 + layerB] = ignore;
        _ignoredLayerPairs[layerB * 32 + layerA] = ignore;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && _ignoredLayerPairs[layerA * 32 + layerB];

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (a.IsSensor || b.IsSensor) return true;
        return !_ignoredLayerPairs[ca.SceneObject.Layer * 32 + cb.SceneObject.Layer];
    }

    // ---- frame hooks ----

    void IFrameSystem.SceneUnloading(Scene scene) => _unloading = scene;

    void IFrameSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>One simulation step with callbacks; the frame loop calls it, tools may too.</summary>
    public void Step(float dt)
    {
        _unloading = null;
        if (dt <= 0f) return;
        Sync();
        var g = new AVector2(Gravity.x, Gravity.y);
        Aether.Gravity = g;
        foreach (var rb in _bodies) rb.BeginStep(this, dt, g);
        Aether.Step(dt);
        _bodyPass.AddRange(_bodies);
        try
        {
            foreach (var rb in _bodyPass) Core.World.Guard(static rb => rb.EndStep(), rb, rb);
        }
        finally { _bodyPass.Clear(); }

        var triggerEvents = UpdateTriggers();
        _enterPending.Clear();
        foreach (var (a, b, enter) in triggerEvents)
            if (enter) _enterPending.Add(Key(a, b));
        // Contacts a callback causes are queued for the next step, as before.
        var contacts = _contactEvents;
        (_contactEvents, _contactsDelivering) = (_contactsDelivering, _contactEvents);
        try
        {
            foreach (var e in contacts) DeliverContact(e);
        }
        finally { contacts.Clear(); }
        foreach (var (a, b, enter) in triggerEvents)
        {
            if (enter)
            {
                if (!_enterPending.Remove(Key(a, b))) continue;
                if (!ReferenceEquals(a.system, this) || !ReferenceEquals(b.system, this)) continue;
                Deliver<ITriggerEnter2D>(a, a.attached?.SceneObject, h => h.OnTriggerEnter2D(b));
                if (ReferenceEquals(b.system, this)) Deliver<ITriggerEnter2D>(b, b.attached?.SceneObject, h => h.OnTriggerEnter2D(a));
            }
            else
            {
                Deliver<ITriggerExit2D>(a, a.attached?.SceneObject, h => h.OnTriggerExit2D(b));
                Deliver<ITriggerExit2D>(b, b.attached?.SceneObject, h => h.OnTriggerExit2D(a));
            }
        }
    }

    private static (int, int) Key(Collider2D a, Collider2D b) =>
        a.registrationId < b.registrationId ? (a.registrationId, b.registrationId) : (b.registrationId, a.registrationId);

    /// <summary>Wakes the bodies resting on a body that is about to move or lose shapes, so that they do not hang in the air.</summary>
    internal static void WakeTouching(Body body)
    {
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other is { } other && other.BodyType == BodyType.Dynamic) other.Awake = true;
    }

    /// <summary>Brings every transform and configuration change into the simulation.</summary>
    public void Sync()
    {
        if (_syncing || Aether.IsLocked) return;
        _syncing = true;
        try
        {
            _syncBodies.AddRange(_bodies);
            foreach (var rb in _syncBodies) Core.World.Guard(static s => s.rb.SyncBody(s.system), (rb, system: this), rb);
            _syncBodies.Clear();
            _syncColliders.AddRange(_colliders);
            foreach (var c in _syncColliders) Core.World.Guard(static s => s.c.SyncShape(s.system), (c, system: this), c);
            _syncColliders.Clear();
            _syncBodies.AddRange(_bodies);
            foreach (var rb in _syncBodies) Core.World.Guard(static rb => rb.ApplyMass(), rb, rb);
        }
        finally
        {
            _syncBodies.Clear();
            _syncColliders.Clear();
            _syncing = false;
        }
    }

    // ---- contacts ----

    private bool OnBeginContact(Contact contact)
    {
        QueueContact(contact, true);
        return true;
    }

    private void OnEndContact(Contact contact) => QueueContact(contact, false);

    private void QueueContact(Contact contact, bool begin)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        var normal = Vector2.zero;
        var points = Array.Empty<Vector2>();
        if (begin)
        {
            contact.GetWorldManifold(out var n, out var wp);
            normal = new Vector2(n.X, n.Y);
            var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            points = new Vector2[count];
            for (var i = 0; i < count; i++) points[i] = new Vector2(wp[i].X, wp[i].Y);
        }
        var va = fa.Body?.LinearVelocity ?? AVector2.Zero;
        var vb = fb.Body?.LinearVelocity ?? AVector2.Zero;
        // The collider enabled first hears first, whatever order the solver paired them in.
        if (a.registrationId > b.registrationId)
        {
            (a, b) = (b, a);
            (va, vb) = (vb, va);
            normal = -normal;
        }
        _contactEvents.Add(new ContactEvent(a, b, begin, normal, points, new Vector2(vb.X - va.X, vb.Y - va.Y)));
    }

    private void DeliverContact(ContactEvent e)
    {
        // Each side sees the other as "collider", with the normal pointing towards itself.
        var toA = new ContactPoint2D[e.Points.Length];
        var toB = new ContactPoint2D[e.Points.Length];
        for (var i = 0; i < e.Points.Length; i++)
        {
            toA[i] = new ContactPoint2D(e.Points[i], -e.Normal);
            toB[i] = new ContactPoint2D(e.Points[i], e.Normal);
        }
        var forA = new Collision2D(e.B, e.A, e.RelativeVelocity, toA);
        var forB = new Collision2D(e.A, e.B, -e.RelativeVelocity, toB);
        if (e.Begin)
        {
            Deliver<ICollisionEnter2D>(e.A, e.A.attached?.SceneObject, h => h.OnCollisionEnter2D(forA));
            Deliver<ICollisionEnter2D>(e.B, e.B.attached?.SceneObject, h => h.OnCollisionEnter2D(forB));
        }
        else
        {
            Deliver<ICollisionExit2D>(e.A, e.A.attached?.SceneObject, h => h.OnCollisionExit2D(forA));
            Deliver<ICollisionExit2D>(e.B, e.B.attached?.SceneObject, h => h.OnCollisionExit2D(forB));
        }
    }

    /// <summary>Recomputes which trigger overlaps exist; returns the ones that began and ended, in a stable order.</summary>
    private List<(Collider2D A, Collider2D B, bool Enter)> UpdateTriggers()
    {
        var now = _nowPairs;
        var order = _nowOrder;
        now.Clear();
        order.Clear();
        foreach (var c in _colliders)
        {
            if (!c.isTrigger || !c.IsLive) continue;
            _queryCollider = c;
            foreach (var f in c.fixtures)
            {
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    var box = CurrentBox(f, child);
                    Aether.QueryAABB(_triggerQuery, ref box);
                }
            }
        }
        _queryCollider = null;

        var events = _triggerEvents;
        events.Clear();
        foreach (var key in _triggerOrder)
            if (!now.ContainsKey(key)) events.Add((_triggerPairs[key].A, _triggerPairs[key].B, false));
        foreach (var key in order)
            if (!_triggerPairs.ContainsKey(key)) events.Add((now[key].A, now[key].B, true));
        (_nowPairs, _triggerPairs) = (_triggerPairs, now);
        (_nowOrder, _triggerOrder) = (_triggerOrder, order);
        _nowPairs.Clear();
        _nowOrder.Clear();
        return events;
    }

    /// <summary>One fixture near the trigger being checked: a new overlap is noted in this step's pairs.</summary>
    private bool TriggerQuery(Fixture other)
    {
        var c = _queryCollider!;
        if (other.Tag is not Collider2D o || ReferenceEquals(o, c) || !o.IsLive) return true;
        if (o.attached is not null && ReferenceEquals(o.attached, c.attached)) return true;
        if (o.attached is null && c.attached is null) return true;
        var key = c.registrationId < o.registrationId ? (c.registrationId, o.registrationId) : (o.registrationId, c.registrationId);
        if (_nowPairs.ContainsKey(key) || !Overlaps(c, o)) return true;
        _nowPairs[key] = c.registrationId < o.registrationId ? (c, o) : (o, c);
        _nowOrder.Add(key);
        return true;
    }

    // A fixture's own stored box is not kept up to date when its body moves; the shape at the body's
    // placement now is.
    private static AABB CurrentBox(Fixture f, int child)
    {
        var xf = f.Body.GetTransform();
        f.Shape.ComputeAABB(out var box, ref xf, child);
        return box;
    }

    private static bool Overlaps(Collider2D a, Collider2D b)
    {
        foreach (var fa in a.fixtures)
        {
            var xa = fa.Body.GetTransform();
            foreach (var fb in b.fixtures)
            {
                var xb = fb.Body.GetTransform();
                for (var ia = 0; ia < fa.Shape.ChildCount; ia++)
                    for (var ib = 0; ib < fb.Shape.ChildCount; ib++)
                        if (Collision.TestOverlap(fa.Shape, ia, fb.Shape, ib, ref xa, ref xb)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Calls a handler on every enabled component of the collider's object that implements it,
    /// then on the rigid body's object when that is another one.
    /// </summary>
    private static void Deliver<T>(Collider2D c, SceneObject? bodyObject, Action<T> call) where T : class
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        DeliverOn(obj, call);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, obj) && !bodyObject.IsDestroyed) DeliverOn(bodyObject, call);
    }

    private static void DeliverOn<T>(SceneObject obj, Action<T> call) where T : class
    {
        foreach (var component in obj.components.ToArray())
            if (component is T handler && component.IsActiveAndEnabled)
                Core.World.Guard(() => call(handler), component);
    }

    // ---- queries ----

    private bool Accepts(Collider2D c, int layerMask, Collider2D? ignore) =>
        !ReferenceEquals(c, ignore) && c.IsLive && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !c.isTrigger);

    /// <summary>Every collider containing the world point, topmost first (see <see cref="Physics2D.OverlapPoint"/>).</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers, Collider2D? ignore = null)
    {
        var found = new List<Collider2D>();
        OverlapPointAll(found, point, layerMask, ignore);
        return found;
    }

    /// <summary>As <see cref="OverlapPointAll(Vector2, int, Collider2D?)"/>, into a list the caller keeps (emptied first), allocating nothing.</summary>
    public void OverlapPointAll(List<Collider2D> found, Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers, Collider2D? ignore = null)
    {
        found.Clear();
        Sync();
        var p = new AVector2(point.x, point.y);
        var box = new AABB(new AVector2(p.X - 1e-4f, p.Y - 1e-4f), new AVector2(p.X + 1e-4f, p.Y + 1e-4f));
        // Queries do not nest (the callback only reads), so one set of fields carries the state.
        (_pointFound, _point, _pointMask, _pointIgnore) = (found, p, layerMask, ignore);
        try
        {
            Aether.QueryAABB(_pointQuery, ref box);
        }
        finally { (_pointFound, _pointIgnore) = (null, null); }
        TopmostOrder.Sort(found);
    }

    private bool PointQuery(Fixture f)
    {
        if (f.Tag is Collider2D c && !_pointFound!.Contains(c) && Accepts(c, _pointMask, _pointIgnore) && f.TestPoint(ref _point)) _pointFound.Add(c);
        return true;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Every collider whose shape overlaps the given collider's shape now, in the order they were
    /// enabled; triggers included, the collider itself not. Transforms are brought in first, so the
    /// answer is current even between physics steps (trigger callbacks only come with a step).
    /// </summary>
    public List<Collider2D> OverlapCollider(Collider2D collider, int layerMask = Physics2D.AllLayers)
    {
        Sync();
        var found = new List<Collider2D>();
        if (!ReferenceEquals(collider.system, this) || !collider.IsLive) return found;
        foreach (var f in collider.fixtures)
        {
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                var box = CurrentBox(f, child);
                Aether.QueryAABB(other =>
                {
                    if (other.Tag is Collider2D o && !ReferenceEquals(o, collider) && o.IsLive && !found.Contains(o)
                        && (layerMask & (1 << o.SceneObject.Layer)) != 0 && Overlaps(collider, o))
                        found.Add(o);
                    return true;
                }, ref box);
            }
        }
        found.Sort((a, b) => a.registrationId.CompareTo(b.registrationId));
        return found;
    }

    /// <summary>Every collider on the ray, nearest first; ties keep the order the colliders were enabled in.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, Collider2D? ignore = null)
    {
        var dir = direction.normalized;
        if (dir == Vector2.zero || !(distance >= 0f)) return [];
        var length = float.IsPositiveInfinity(distance) || distance > 1e6f ? 1e6f : distance;
        var hits = new Dictionary<Collider2D, RaycastHit2D>();
        if (QueriesStartInColliders)
            foreach (var c in OverlapPointAll(origin, layerMask, ignore))
                hits[c] = new RaycastHit2D(c, origin, -dir, 0f, 0f);
        else Sync();

        if (length > 0f)
        {
            var start = new AVector2(origin.x, origin.y);
            var end = new AVector2(origin.x + dir.x * length, origin.y + dir.y * length);
            Aether.RayCast((f, point, normal, fraction) =>
            {
                if (f.Tag is Collider2D c && Accepts(c, layerMask, ignore))
                {
                    var d = fraction * length;
                    if (!hits.TryGetValue(c, out var h) || d < h.Distance)
                        hits[c] = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), d, fraction);
                }
                return 1f;
            }, start, end);
        }

        var list = hits.Values.ToList();
        list.Sort((a, b) =>
        {
            var c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider!.registrationId.CompareTo(b.Collider!.registrationId);
        });
        return list;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, Collider2D? ignore = null)
    {
        var all = RaycastAll(origin, direction, distance, layerMask, ignore);
        return all.Count > 0 ? all[0] : default;
    }
}
