using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Physics;

/// <summary>
/// The order in which overlapping colliders are drawn, topmost first: the sorting layer of the
/// renderer on the collider's object, then its order in the layer (higher on top), then the
/// nearer depth (smaller z). A collider without a renderer counts as layer 0, order 0. Ties keep
/// scene order (root objects in order, each hierarchy depth first).
/// </summary>
internal static class TopmostOrder
{
    private readonly record struct Key(int Layer, int Order, float Z);

    private static Key KeyOf(SceneObject obj)
    {
        var r = obj.GetComponent<ISortedRenderer>();
        return new Key(r?.SortingLayerIndex ?? 0, r?.SortingOrder ?? 0, obj.Transform.Position.z);
    }

    private static int Compare(Key a, Key b)
    {
        if (a.Layer != b.Layer) return b.Layer.CompareTo(a.Layer);
        if (a.Order != b.Order) return b.Order.CompareTo(a.Order);
        return a.Z.CompareTo(b.Z);
    }

    /// <summary>Sorts in place, topmost first.</summary>
    public static void Sort(List<Collider2D> colliders)
    {
        if (colliders.Count < 2) return;
        var keys = colliders.ToDictionary(c => c, c => KeyOf(c.SceneObject));
        Dictionary<SceneObject, int>? sceneOrder = null;
        colliders.Sort((a, b) =>
        {
            var c = Compare(keys[a], keys[b]);
            if (c != 0 || ReferenceEquals(a, b)) return c;
            sceneOrder ??= SceneOrder();
            var ia = sceneOrder.GetValueOrDefault(a.SceneObject, -1);
            var ib = sceneOrder.GetValueOrDefault(b.SceneObject, -1);
            if (ia != ib) return ib.CompareTo(ia);
            return b.SceneObject.components.IndexOf(b).CompareTo(a.SceneObject.components.IndexOf(a));
        });
    }

    private static Dictionary<SceneObject, int> SceneOrder()
    {
        var map = new Dictionary<SceneObject, int>();
        var world = World.Current;
        if (world is null) return map;
        foreach (var scene in world.Scenes.AllLoadedScenes())
            foreach (var root in scene.roots)
                foreach (var obj in root.Transform.SelfAndDescendants(false))
                    map.TryAdd(obj, map.Count);
        return map;
    }
}
