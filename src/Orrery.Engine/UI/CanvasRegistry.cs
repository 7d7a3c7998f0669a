using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.UI;

/// <summary>The enabled canvases of a world, and their draw order.</summary>
internal sealed class CanvasRegistry : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<(Canvas Canvas, List<int> Path)> _ranking = [];
    private readonly List<List<int>> _paths = [];
    private readonly List<Canvas> _ranked = [];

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
        var list = new List<Canvas>();
        Rank(world, list);
        return list;
    }

    /// <summary>As <see cref="Ranked"/>, into a list the caller keeps (emptied first), allocating nothing once the registry's buffers have grown.</summary>
    public void Rank(World world, List<Canvas> into)
    {
        into.Clear();
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _ranking.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsSortingRoot) continue;
            if (_ranking.Count == _paths.Count) _paths.Add([]);
            var path = _paths[_ranking.Count];
            HierarchyPath(c.SceneObject, world.Scenes, path);
            _ranking.Add((c, path));
        }
        _ranking.Sort(static (a, b) =>
        {
            var o = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
            return o != 0 ? o : ComparePaths(a.Path, b.Path);
        });
        foreach (var (canvas, _) in _ranking) into.Add(canvas);
        _ranking.Clear();
    }

    /// <summary>The canvas's place in <see cref="Ranked"/>, or -1, without making the list.</summary>
    public int RankOf(World world, Canvas canvas)
    {
        _ranked.Clear();
        Rank(world, _ranked);
        var rank = _ranked.IndexOf(canvas);
        _ranked.Clear();
        return rank;
    }

    /// <summary>Scene position, then sibling indices from the root down.</summary>
    private static void HierarchyPath(SceneObject obj, SceneManager scenes, List<int> path)
    {
        path.Clear();
        for (var t = obj.Transform; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        var scene = obj.Scene;
        var sceneIndex = int.MaxValue;
        if (scene is not null)
            for (var i = 0; i < scenes.AllLoadedCount; i++)
                if (ReferenceEquals(scenes.LoadedSceneAt(i), scene))
                {
                    sceneIndex = i;
                    break;
                }
        // IndexOf over the loaded scenes said -1 for a scene that is not among them.
        path.Add(scene is null ? int.MaxValue : sceneIndex == int.MaxValue ? -1 : sceneIndex);
        path.Reverse();
    }

    private static int ComparePaths(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }
}
