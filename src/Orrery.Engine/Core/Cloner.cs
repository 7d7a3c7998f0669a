/*
 * Copies in two passes. CloneStructure first builds each object and component of the subtree and
 * records source and copy in a map; CopyFields then fills the components, and DeepCopy looks
 * references up in that map. The order matters, because a field may refer to something that comes
 * later in the hierarchy. Instantiate places the finished copy and activates it last, while
 * CopyUnplaced stops before placement. Data assets skip the structure pass and go straight to
 * field copying.
 */
using System.Collections;
using System.Reflection;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Core;

/// <summary>
/// Copies templates and scene objects: the whole subtree with the configuration of every
/// component. References inside the copied subtree point to the copies; references outside
/// it (assets, other objects) are kept. Run-time state is not copied: copies start fresh.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, float? eulerZ, bool worldPositionStays = false) where T : EngineObject
    {
        if (EngineObject.IsNone(original)) throw new ArgumentNullException(nameof(original), "Cannot copy an object that does not exist");
        // Assets have no place in a scene, so parent, position and rotation are ignored for them.
        if (original is DataAsset asset) return (T)(EngineObject)CloneAsset(asset);

        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}"),
        };

        // Keys go by identity because EngineObject.Equals treats any two destroyed objects as
        // equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var cloneRoot = CopyUnplaced(sourceRoot, map);

        if (position is { } pos) cloneRoot.Transform.LocalPosition = pos;
        if (eulerZ is { } z) cloneRoot.Transform.LocalEulerZ = z;

        if (parent is not null)
        {
            cloneRoot.Transform.SetParent(parent, worldPositionStays);
            // SetParent with worldPositionStays false keeps the local position, so the requested
            // position is set again in world space. With a parent at x = 5 and a position of x =
            // 2, the copy would otherwise stand at 7 (parent unrotated and unscaled). The rotation
            // is not set again.
            if (position is { } p2) cloneRoot.Transform.Position = p2;
        }
        else
        {
            var world = World.Current;
            var scene = world?.Scenes.ActiveScene;
            if (scene is not null)
            {
                scene.AddRoot(cloneRoot);
                // Activation follows field copying and placement, so callbacks see the configured
                // copy. Without an active scene the copy stays outside every scene.
                if (scene.IsLive) World.ActivateSubtree(cloneRoot);
            }
        }

        // For a component the caller gets its counterpart in the copy, although the whole object
        // was copied.
        return original is SceneObject ? (T)(EngineObject)cloneRoot : (T)map[original];
    }

    /// <summary>
    /// Copies a subtree and leaves the copy outside every scene with no callback run, for
    /// callers that decide its place and activate it themselves (files still being built).
    /// </summary>
    internal static SceneObject CopyUnplaced(SceneObject source, Dictionary<EngineObject, EngineObject>? map = null)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneStructure(source, null, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        return root;
    }

    private static SceneObject CloneStructure(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, (Scenes.Scene?)null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Copies the object's own flag, not its state in the hierarchy, so a child under an
        // inactive parent keeps its own setting.
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            // A new object already has a plain Transform, which is reused; other component types
            // are added.
            var copy = c is Transform && c.GetType() == typeof(Transform) ? dst.Transform : dst.AddComponentSilently(c.GetType());
            map[c] = copy;
        }
        if (parent is not null)
        {
            dst.Transform.SetParent(parent.Transform, false);
        }
        foreach (var child in src.Transform.children)
            if (!child.IsDestroyed) CloneStructure(child.SceneObject, dst, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        if (src is Transform st && dst is Transform dt)
        {
            dt.LocalPosition = st.LocalPosition;
            dt.LocalEulerAngles = st.LocalEulerAngles;
            dt.LocalScale = st.LocalScale;
        }
        // A new behaviour starts with its flag true, so the setter normally notifies World only
        // when the source is disabled.
        if (src is Behaviour sb && dst is Behaviour db) db.Enabled = sb.Enabled;
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, DeepCopy(f.GetValue(src), f.FieldType, map));
        // Runs after this component's fields are set, but other components of the copy may still
        // be waiting for theirs.
        if (dst is ICopyAware aware) aware.OnCopied(src);
    }

    private static DataAsset CloneAsset(DataAsset asset)
    {
        var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        copy.Name = asset.Name;
        // Seeding the map makes an asset's references to itself point to the copy; other assets
        // stay shared.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance) { [asset] = copy };
        foreach (var f in SerializedFields.Of(asset.GetType()))
            f.SetValue(copy, DeepCopy(f.GetValue(asset), f.FieldType, map));
        return copy;
    }

    internal static object? DeepCopy(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // An object outside the map is returned as it is, which keeps outside references
                // shared.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case EventListBase ev:
                {
                    var copy = (EventListBase)Activator.CreateInstance(ev.GetType())!;
                    // Listener targets inside the copied subtree are redirected to their copies;
                    // others are kept.
                    copy.CopyPersistentFrom(ev, t => t is not null && map.TryGetValue(t, out var m) ? m : t);
                    return copy;
                }
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (var i = 0; i < arr.Length; i++) copy.SetValue(DeepCopy(arr.GetValue(i), et, map), i);
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsEnum) return value;
        // Matches List<> exactly; a class derived from it falls through to the next check and is
        // shared.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(DeepCopy(item, et, map));
            return copy;
        }
        // Other collections, such as dictionaries, and delegates are shared between source and
        // copy.
        if (value is IEnumerable || value is Delegate) return value;
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return value; }
        // Plain records are not entered in the map, so two fields sharing one record receive
        // separate copies.
        foreach (var f in SerializedFields.Of(type))
            f.SetValue(record, DeepCopy(f.GetValue(value), f.FieldType, map));
        return record;
    }
}

/// <summary>A component that must fix up run-time caches after being copied from a template.</summary>
public interface ICopyAware
{
    /// <summary>
    /// Called on the copy, with the source component as the argument, before Instantiate places or
    /// activates the copy.
    /// </summary>
    void OnCopied(Component original);
}
