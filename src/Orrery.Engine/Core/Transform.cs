/*
 * Keeps an object's local placement and its parent and child links, and works out world values on
 * each read by walking up the parents; nothing is cached, so a change to an ancestor shows at the
 * next read. While a whole chain turns only about z, world angles are plain sums of the stored
 * ones; otherwise they go through quaternions. Placement writes end in OnPlacementChanged on the
 * transform written to, not on its descendants. SetParent relinks the child and root lists,
 * restores the world placement and then has World run any activation callbacks. The subtree walks
 * serve the searches in SceneObject and the frame walks in World.
 */
using System.Numerics;
using Orrery.Engine.Maths;
using Vector3 = Orrery.Engine.Maths.Vector3;

namespace Orrery.Engine.Core;

/// <summary>
/// Placement of a scene object: local position (z drives depth), local Euler angles kept exactly
/// as given (puzzles compare angles, so no quaternion round trip), local scale, parent and
/// ordered children.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order and decides the order of the walks. A child's _parent and its
    /// entry here must change together.
    /// </summary>
    internal readonly List<Transform> children = [];

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnPlacementChanged(); }
    }

    /// <summary>Local Euler angles in degrees, stored as given.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; OnPlacementChanged(); }
    }

    public float LocalEulerZ
    {
        get => _localEuler.z;
        set { _localEuler.z = value; OnPlacementChanged(); }
    }

    public float LocalEulerY
    {
        get => _localEuler.y;
        set { _localEuler.y = value; OnPlacementChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; OnPlacementChanged(); }
    }

    /// <summary>Hook for layout-aware transforms (UI rectangles) to react to placement changes.</summary>
    protected virtual void OnPlacementChanged() { }

    /// <summary>
    /// Lets this transform take over the place of another on the same object. The fields are
    /// written directly so the hook runs once, after the links are complete.
    /// </summary>
    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        _parent = other._parent;
        if (_parent is not null)
        {
            // Taking over the old slot keeps the sibling order; removing and adding would move the
            // object to the end.
            var i = _parent.children.IndexOf(other);
            if (i >= 0) _parent.children[i] = this;
        }
        children.Clear();
        children.AddRange(other.children);
        foreach (var c in children) c._parent = this;
        other.children.Clear();
        OnPlacementChanged();
    }

    /// <summary>
    /// Wraps before comparing, so a tilt of 360 or -720 still counts as planar, while even a tiny
    /// remaining tilt does not.
    /// </summary>
    private bool IsPlanar => Normalize360(_localEuler.x) == 0f && Normalize360(_localEuler.y) == 0f;

    /// <summary>
    /// Folds 360 to 0 to keep the range half-open: in float arithmetic, 360 plus a tiny negative
    /// angle such as -0.000001 is exactly 360.
    /// </summary>
    private static float Normalize360(float a) => Mathx.Repeat(a, 360f) is var r && r >= 360f ? 0f : r;

    /// <summary>
    /// Roll (z) is applied first, then pitch (x), then yaw (y), the same order EulerFromQuaternion
    /// takes apart.
    /// </summary>
    private Quaternion LocalRotationQ =>
        Quaternion.CreateFromYawPitchRoll(_localEuler.y * Mathx.Deg2Rad, _localEuler.x * Mathx.Deg2Rad, _localEuler.z * Mathx.Deg2Rad);

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation, so
    /// an object's own scale and rotation do not affect its offset.
    /// </summary>
    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale.ToNumerics()) * Matrix4x4.CreateFromQuaternion(LocalRotationQ) * Matrix4x4.CreateTranslation(_localPosition.ToNumerics());

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A chain with a zero scale on some axis has no inverse; identity is used then, and
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Quaternion Rotation => _parent is null ? LocalRotationQ : Quaternion.Concatenate(LocalRotationQ, _parent.Rotation);

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation: under a parent scaled (2, 1, 1), an
    /// unscaled child turned 90 degrees about z still reports (2, 1, 1).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    private bool ChainIsPlanar
    {
        get
        {
            for (var t = this; t is not null; t = t._parent)
                if (!t.IsPlanar) return false;
            return true;
        }
    }

    /// <summary>
    /// Deliberately not wrapped: 350 on the parent and 20 here give 370. SetParent relies on this
    /// to carry full turns over. The sum is the world angle only while ChainIsPlanar holds.
    /// </summary>
    private float UnwrappedWorldZ
    {
        get
        {
            var z = 0f;
            for (var t = this; t is not null; t = t._parent) z += t._localEuler.z;
            return z;
        }
    }

    /// <summary>World rotation about the depth axis in [0, 360).</summary>
    public float EulerZ
    {
        get => Normalize360(ChainIsPlanar ? UnwrappedWorldZ : EulerFromQuaternion(Rotation).z);
        set
        {
            // The stored angle may leave [0, 360): under a root parent at 350, setting 10 stores
            // -340, and the getter adds them back to 10.
            var parentZ = _parent is null ? 0f : _parent.ChainIsPlanar ? _parent.UnwrappedWorldZ : EulerFromQuaternion(_parent.Rotation).z;
            LocalEulerZ = value - parentZ;
        }
    }

    /// <summary>World Euler angles in [0, 360) each.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (ChainIsPlanar) return new Vector3(0, 0, EulerZ);
            var e = EulerFromQuaternion(Rotation);
            return new Vector3(Normalize360(e.x), Normalize360(e.y), Normalize360(e.z));
        }
    }

    /// <summary>
    /// These three axes are turned by the world rotation alone, so scale neither stretches nor
    /// flips them.
    /// </summary>
    public Vector3 Right => Vector3.FromNumerics(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.FromNumerics(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, Rotation));
    public Vector3 Forward => Vector3.FromNumerics(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, Rotation));

    /// <summary>Turns about the local depth axis; the stored Euler z grows by exactly the given angle.</summary>
    public void RotateZ(float degrees) => LocalEulerZ = _localEuler.z + degrees;

    /// <summary>
    /// The delta is in the parent's space; this object's own rotation and scale do not affect it.
    /// </summary>
    public void Translate(Vector3 delta) => LocalPosition = _localPosition + delta;

    public Vector3 TransformPoint(Vector3 local) =>
        Vector3.FromNumerics(System.Numerics.Vector3.Transform(local.ToNumerics(), LocalToWorldMatrix));

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.FromNumerics(System.Numerics.Vector3.Transform(world.ToNumerics(), WorldToLocalMatrix));

    /// <summary>
    /// Only rotation is applied, so the length is kept; TransformPoint also applies scale and
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) =>
        Vector3.FromNumerics(System.Numerics.Vector3.Transform(local.ToNumerics(), Rotation));

    public Vector3 InverseTransformDirection(Vector3 world) =>
        Vector3.FromNumerics(System.Numerics.Vector3.Transform(world.ToNumerics(), Quaternion.Inverse(Rotation)));

    /// <summary>Euler angles (degrees) of a rotation in the order z, then x, then y.</summary>
    public static Vector3 EulerFromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrix: element (r,c) of the column-vector form is M[c,r].
        var sx = -m.M32;
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        sx = Mathx.Clamp(sx, -1f, 1f);
        var x = MathF.Asin(sx);
        float y, z;
        // Near x = ±90 degrees (from about 89.7) y and z turn about the same axis and cannot be
        // told apart. The other branch puts the whole turn into y: (90, 30, 10) comes back as
        // about (90, 20, 0), the same rotation.
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(x * Mathx.Rad2Deg, y * Mathx.Rad2Deg, z * Mathx.Rad2Deg);
    }

    // ---- hierarchy ----

    /// <summary>Moves under a new parent (null: a root of the same scene), keeping the world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // IsChildOf counts the transform itself, so parenting to itself is refused too. A loop
        // would make the walks up the parents endless.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");

        var obj = SceneObject;
        // Active and live state depend on the ancestors, so both are read before relinking and
        // compared afterwards.
        var wasActive = obj.ActiveInHierarchy;
        var wasLive = obj.IsLive;
        Vector3 worldPos = default, lossy = default;
        float worldZ = 0f;
        Quaternion worldRot = default;
        var planar = ChainIsPlanar;
        if (worldPositionStays)
        {
            worldPos = Position;
            lossy = LossyScale;
            worldZ = UnwrappedWorldZ;
            worldRot = Rotation;
        }

        // Must be read before unlinking: the scene is found through the root, and a child holds no
        // scene of its own.
        var oldScene = obj.Scene;
        if (_parent is null) oldScene?.RemoveRoot(obj);
        else _parent.children.Remove(this);

        _parent = parent;
        // A detached child becomes a root of the scene it was in; the active scene is used only if
        // it had none.
        if (parent is null) (oldScene ?? World.Current?.Scenes.ActiveScene)?.AddRoot(obj);
        else
        {
            parent.children.Add(this);
            // Only roots carry a scene reference; clearing it keeps a child from holding an
            // outdated one.
            obj.SetScene(null);
        }

        if (worldPositionStays)
        {
            // Subtracting angles keeps full turns that a quaternion would lose: a world z of 370
            // under a parent at 90 is stored as 280.
            if (planar && (parent is null || parent.ChainIsPlanar))
                _localEuler = new Vector3(_localEuler.x, _localEuler.y, worldZ - (parent?.UnwrappedWorldZ ?? 0f));
            else
            {
                var local = parent is null ? worldRot : Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation));
                _localEuler = EulerFromQuaternion(local);
            }
            // Divides out the new parent's scale: a world scale of 1 under a parent scaled 2
            // becomes 0.5 locally.
            var ps = parent?.LossyScale ?? Vector3.one;
            _localScale = new Vector3(Div(lossy.x, ps.x), Div(lossy.y, ps.y), Div(lossy.z, ps.z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        // Called even when the local values stay the same, since the parent has changed, and
        // before activation so that Awake and OnEnable find the placement settled.
        OnPlacementChanged();

        var isActive = obj.ActiveInHierarchy;
        var isLive = obj.IsLive;
        // Within live scenes callbacks run only if the active state flipped, as when an active
        // object moves under an inactive parent. An object entering a live scene from outside is
        // activated if its new chain is active.
        if (wasLive && isLive && wasActive != isActive)
        {
            if (isActive) World.ActivateSubtree(obj);
            else World.DeactivateSubtree(obj);
        }
        else if (!wasLive && isLive && isActive)
        {
            World.ActivateSubtree(obj);
        }
    }

    /// <summary>
    /// No local scale can make up for a parent scale of zero, so 0 is stored instead of infinity or
    /// NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children.IndexOf(this);
        return SceneObject.scene?.roots.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list is not null)
        {
            list.Remove(this);
            // Count no longer includes this transform, so the index is its final position: moving
            // A to 1 in [A, B, C] gives [B, A, C], and int.MaxValue clamps to the end.
            list.Insert(Mathx.Clamp(index, 0, list.Count), this);
        }
        else if (SceneObject.scene is { } s)
        {
            s.roots.Remove(SceneObject);
            s.roots.Insert(Mathx.Clamp(index, 0, s.roots.Count), SceneObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of child names ("Panel/Button"); inactive children included.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            // Takes the first match at each level without backtracking: if two children are named
            // "Panel", only the first is searched for the rest of the path.
            foreach (var c in t.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal Transform? FindActiveChild(string name)
    {
        // The child's own flag is enough here because SceneObject.Find has already checked each
        // level above it.
        foreach (var c in children)
            if (c.Name == name && c.SceneObject.ActiveSelf && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first descendant with the name, depth first (this object excluded).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child beats a direct second child.
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first descendant with the name, breadth first (nearest level wins).</summary>
    public Transform? FindDeepBreadthFirst(string name)
    {
        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.IsDestroyed) continue;
            if (t.Name == name) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>This object and its descendants depth first; inactive objects (and their subtrees) skipped unless asked for.</summary>
    [ThreadStatic] private static List<Transform>? _walkStack;

    /// <summary>
    /// Appends what <see cref="SelfAndDescendants"/> yields, in the same order, without allocating.
    /// Nothing may change the hierarchy meanwhile (no callbacks run).
    /// </summary>
    internal void AppendSubtree(List<SceneObject> into, bool includeInactive)
    {
        if (IsDestroyed) return;
        // Ancestors are checked once here; below, ActiveSelf is enough because the walk only
        // descends through active objects.
        if (!includeInactive && !SceneObject.ActiveInHierarchy) return;
        var stack = _walkStack ??= [];
        // The stack is shared by walks on this thread; stopping at the starting count leaves
        // entries already below it untouched.
        var bottom = stack.Count;
        stack.Add(this);
        while (stack.Count > bottom)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (t.IsDestroyed) continue;
            if (!includeInactive && !t.SceneObject.ActiveSelf) continue;
            into.Add(t.SceneObject);
            // Pushed in reverse so the first child is popped, and so visited, first.
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Add(t.children[i]);
        }
    }

    /// <summary>
    /// Runs lazily: an object's children are read only after the caller asks for the next item, so
    /// changes made to them meanwhile affect the walk. World.DestroySubtree therefore copies the
    /// result to a list before running callbacks.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive)
    {
        if (IsDestroyed) yield break;
        if (!includeInactive && !SceneObject.ActiveInHierarchy) yield break;
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.IsDestroyed) continue;
            if (!includeInactive && !t.SceneObject.ActiveSelf) continue;
            yield return t.SceneObject;
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }
}
