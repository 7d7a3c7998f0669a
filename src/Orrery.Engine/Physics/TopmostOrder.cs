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

    /// <summary>Sorts in place, topmost first (stable, by insertion: point queries find a handful).</summary>
    public static void Sort(List<Collider2D> colliders)
    {
        if (colliders.Count < 2) return;
        var sceneOrder = _sceneOrder ??= new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        sceneOrder.Clear();
        try
        {
            for (var i = 1; i < colliders.Count; i++)
            {
                var item = colliders[i];
                var j = i - 1;
                for (; j >= 0 && Compare(colliders[j], item, sceneOrder) > 0; j--) colliders[j + 1] = colliders[j];
                colliders[j + 1] = item;
            }
        }
        finally { sceneOrder.Clear(); }
    }

    private static int Compare(Collider2D a, Collider2D b, Dictionary<SceneObject, int> sceneOrder)
    {
        var c = Compare(KeyOf(a.SceneObject), KeyOf(b.SceneObject));
        if (c != 0 || ReferenceEquals(a, b)) return c;
        if (sceneOrder.Count == 0) FillSceneOrder(sceneOrder);
        var ia = sceneOrder.GetValueOrDefault(a.SceneObject, -1);
        var ib = sceneOrder.GetValueOrDefault(b.SceneObject, -1);
        if (ia != ib) return ib.CompareTo(ia);
        return b.SceneObject.components.IndexOf(b).CompareTo(a.SceneObject.components.IndexOf(a));
    }

    [ThreadStatic] private static Dictionary<SceneObject, int>? _sceneOrder;
    [ThreadStatic] private static List<SceneObject>? _objects;

    private static void FillSceneOrder(Dictionary<SceneObject, int> map)
    {
        var world = World.Current;
        if (world is null) return;
        var objects = _objects ??= [];
        objects.Clear();
        world.CollectActiveObjects(objects);
        foreach (var obj in objects) map.TryAdd(obj, map.Count);
        objects.Clear();
    }
}
