using Orrery.Engine.Core;

namespace Orrery.Engine.UI;

/// <summary>
/// Every visible canvas element of the loaded scenes in draw order, bottom first: canvases by
/// their order, and within a canvas depth first in the hierarchy (the order hit tests use).
/// Elements that are switched off, outside an enabled canvas, fully transparent, or that draw
/// nothing (empty text, empty fill) are left out. The backend rebuilds it once per frame.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Canvas> _canvases = [];
    private readonly Stack<Transform> _stack = new();

    public IReadOnlyList<UiDrawItem> Items => _items;

    public static UiDrawList Build(World? world = null)
    {
        var list = new UiDrawList();
        list.Rebuild(world);
        return list;
    }

    public void Rebuild(World? world = null)
    {
        _items.Clear();
        world ??= World.Current;
        if (world is null) return;
        var registry = CanvasRegistry.Of(world);
        if (registry is null) return;
        registry.Rank(world, _canvases);
        foreach (var canvas in _canvases)
        {
            canvas.RectTransform.EnsureLayout();
            Collect(canvas);
        }
        _canvases.Clear();
    }

    private void Collect(Canvas canvas)
    {
        var stack = _stack;
        stack.Clear();
        stack.Push(canvas.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var obj = t.SceneObject;
            if (t.IsDestroyed || !obj.ActiveSelf) continue;
            // A nested canvas that sorts on its own is drawn in its own slot; a switched-off one hides its branch.
            if (!ReferenceEquals(t, canvas.Transform) && obj.GetComponent<Canvas>() is { } nested && (nested.IsSortingRoot || !nested.Enabled)) continue;
            foreach (var c in obj.components)
            {
                if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                var color = g.DrawColor;
                if (color.a <= 0f) continue;
                var item = new UiDrawItem { Graphic = g, Canvas = canvas, Color = color };
                if (g.Describe(ref item)) _items.Add(item);
            }
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }
}
