using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.UI;

/// <summary>The enabled canvases of a world, and their draw order.</summary>
internal sealed class CanvasRegistry : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];

    public static CanvasRegistry? Of(World? world) => world?.GetSystem<CanvasRegistry>();

    public static CanvasRegistry For(World? world)
    {
        world ??= World.Require();
        var registry = world.GetSystem<CanvasRegistry>();
        if (registry is null)
        {
            registry = new CanvasRegistry();
            world.AddSystem(registry);
        }
        return registry;
    }

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Canvases that draw in their own slot, bottom first: by sorting order, equal orders in hierarchy order.</summary>
    public List<Canvas> Ranked(World world)
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        var list = new List<(Canvas Canvas, int[] Path)>();
        var scenes = world.Scenes.AllLoadedScenes().ToList();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsSortingRoot) list.Add((c, HierarchyPath(c.SceneObject, scenes)));
        list.Sort(static (a, b) =>
        {
            var o = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
            return o != 0 ? o : ComparePaths(a.Path, b.Path);
        });
        return list.ConvertAll(static e => e.Canvas);
    }

    /// <summary>Scene position, then sibling indices from the root down.</summary>
    private static int[] HierarchyPath(SceneObject obj, List<Scene> scenes)
    {
        var path = new List<int>();
        for (var t = obj.Transform; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        var scene = obj.Scene;
        path.Add(scene is null ? int.MaxValue : scenes.IndexOf(scene));
        path.Reverse();
        return [.. path];
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
