using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.UI;

/// <summary>
/// The root of a screen-space interface drawn over the world. A canvas without a canvas
/// above it covers the whole screen (whatever its parents' placement) and is sorted among
/// the other root canvases by <see cref="sortingOrder"/>, higher on top, equal orders in
/// hierarchy order. A canvas inside another canvas is only a rectangle of its parent unless
/// <see cref="overrideSorting"/> makes it sort on its own with its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public bool overrideSorting;

    public RectTransform RectTransform => UiObjects.EnsureRectTransform(SceneObject);

    /// <summary>No canvas above it: it covers the screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Draws its elements in its own slot of the canvas order.</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>The topmost canvas of the chain (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit, from a scaler on the root canvas (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.SceneObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>Size of the screen in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    protected internal override void Awake()
    {
        // Scene data writes rectangles field by field; settle every rectangle of the interface,
        // hidden panels included, before anything reads their transforms.
        RectTransform.EnsureSubtreeLayout();
    }

    protected internal override void OnEnable() => CanvasRegistry.For(World.Current).Add(this);

    protected internal override void OnDisable() => CanvasRegistry.Of(World.Current)?.Remove(this);

    protected internal override void LateUpdate()
    {
        // Follows screen size and scaler changes.
        if (IsRootCanvas) RectTransform.EnsureLayout();
    }

    /// <summary>
    /// Depth-first position of a graphic among this canvas's graphics (switched-off ones
    /// included, nested sorting canvases excluded); -1 when it is not one of them.
    /// </summary>
    internal int IndexOfGraphic(Graphic graphic)
    {
        var index = 0;
        var stack = _walk ??= new Stack<Transform>();
        stack.Clear();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.IsDestroyed) continue;
            var obj = t.SceneObject;
            if (!ReferenceEquals(t, Transform) && obj.GetComponent<Canvas>() is { IsSortingRoot: true }) continue;
            foreach (var c in obj.components)
            {
                if (c is not Graphic g || c.IsDestroyed) continue;
                if (ReferenceEquals(g, graphic))
                {
                    stack.Clear();
                    return index;
                }
                index++;
            }
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
        return -1;
    }

    [ThreadStatic] private static Stack<Transform>? _walk;
}
