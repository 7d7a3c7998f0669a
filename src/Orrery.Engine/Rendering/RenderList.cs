using Orrery.Engine.Core;

namespace Orrery.Engine.Rendering;

/// <summary>
/// What the world draws this frame, in draw order: sorting layer, then order within the layer,
/// then depth with the farther (larger z) first so the nearer one ends on top; equal keys keep
/// hierarchy order. Holds every sprite renderer with a sprite and every emitter with live
/// particles that is switched on in the loaded scenes, plus the effective sprite masks.
/// The backend rebuilds it once per frame, allocating nothing once its lists have grown; the
/// items (and their mask lists) hold until the next rebuild.
/// </summary>
public sealed class RenderList
{
    private readonly List<RenderItem> _items = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly List<(RenderItem Item, int Seq)> _sortBuffer = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _drawables = [];
    // Lists of masks over one sprite, kept from frame to frame: each item's list is handed out again the next rebuild.
    private readonly List<List<SpriteMask>> _maskLists = [];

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

        var drawables = _drawables;
        drawables.Clear();
        _objects.Clear();
        world.CollectActiveObjects(_objects);
        foreach (var obj in _objects)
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
        _objects.Clear();

        var seq = 0;
        var maskLists = 0;
        foreach (var d in drawables)
        {
            var sorted = (ISortedRenderer)d;
            IReadOnlyList<SpriteMask> masks = [];
            if (d is SpriteRenderer { maskInteraction: not SpriteMaskInteraction.None } && _masks.Count > 0)
            {
                if (maskLists == _maskLists.Count) _maskLists.Add([]);
                var over = _maskLists[maskLists++];
                over.Clear();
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
        drawables.Clear();
        // Lists no item uses this frame let go of their masks.
        for (var i = maskLists; i < _maskLists.Count; i++) _maskLists[i].Clear();
    }
}
