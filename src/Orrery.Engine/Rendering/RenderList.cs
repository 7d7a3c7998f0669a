using Orrery.Engine.Core;

namespace Orrery.Engine.Rendering;

/// <summary>
/// What the world draws this frame, in draw order: sorting layer, then order within the layer,
/// then depth with the farther (larger z) first so the nearer one ends on top; equal keys keep
/// hierarchy order. Holds every sprite renderer with a sprite and every emitter with live
/// particles that is switched on in the loaded scenes, plus the effective sprite masks.
/// The backend rebuilds it once per frame.
/// </summary>
public sealed class RenderList
{
    private readonly List<RenderItem> _items = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly List<(RenderItem Item, int Seq)> _sortBuffer = [];

    public IReadOnlyList<RenderItem> Items => _items;

    /// <summary>Every effective mask (switched on, with a sprite), hierarchy order.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    public static RenderList Build(World? world = null)
    {
        var list = new RenderList();
        list.Rebuild(world);
        return list;
    }

    public void Rebuild(World? world = null)
    {
        _items.Clear();
        _masks.Clear();
        _sortBuffer.Clear();
        world ??= World.Current;
        if (world is null) return;

        var drawables = new List<Behaviour>();
        foreach (var scene in world.Scenes.AllLoadedScenes())
            foreach (var root in scene.roots.ToArray())
                foreach (var obj in root.Transform.SelfAndDescendants(false))
                    foreach (var c in obj.components)
                    {
                        switch (c)
                        {
                            case SpriteRenderer sr when sr.IsDrawn:
                                drawables.Add(sr);
                                break;
                            case ParticleEmitter pe when pe.IsActiveAndEnabled && pe.Particles.Count > 0:
                                drawables.Add(pe);
                                break;
                            case SpriteMask m when m.IsEffective:
                                _masks.Add(m);
                                break;
                        }
                    }

        var seq = 0;
        foreach (var d in drawables)
        {
            var sorted = (ISortedRenderer)d;
            IReadOnlyList<SpriteMask> masks = [];
            if (d is SpriteRenderer { maskInteraction: not SpriteMaskInteraction.None } && _masks.Count > 0)
            {
                var over = new List<SpriteMask>();
                foreach (var m in _masks)
                    if (m.Affects(sorted)) over.Add(m);
                masks = over;
            }
            var item = new RenderItem(d, sorted.SortingLayerIndex, sorted.SortingOrder, d.Transform.Position.z, masks);
            _sortBuffer.Add((item, seq++));
        }
        _sortBuffer.Sort(static (a, b) =>
        {
            var c = a.Item.SortingLayerIndex.CompareTo(b.Item.SortingLayerIndex);
            if (c != 0) return c;
            c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
            if (c != 0) return c;
            c = b.Item.Z.CompareTo(a.Item.Z);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        foreach (var (item, _) in _sortBuffer) _items.Add(item);
        _sortBuffer.Clear();
    }
}
