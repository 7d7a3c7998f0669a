using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>
/// A sprite-shaped stencil. Renderers that interact with masks are shown only inside (or only
/// outside) the shapes of the masks whose range covers their place in the draw order. Without a
/// custom range a mask covers every renderer; with one, those after the back bound up to and
/// including the front bound (sorting layer first, then order).
/// </summary>
public class SpriteMask : Behaviour
{
    public Sprite? sprite;

    /// <summary>Pixels of the sprite with less opacity than this are outside the shape.</summary>
    public float alphaCutoff = 0.2f;

    public bool isCustomRangeActive;
    public string frontSortingLayerName = SortingLayers.DefaultLayer;
    public int frontSortingOrder;
    public string backSortingLayerName = SortingLayers.DefaultLayer;
    public int backSortingOrder;

    public bool IsEffective => IsActiveAndEnabled && !EngineObject.IsNone(sprite);

    public bool Affects(ISortedRenderer renderer)
    {
        if (!isCustomRangeActive) return true;
        var key = (renderer.SortingLayerIndex, renderer.SortingOrder);
        var back = (SortingLayers.IndexOf(backSortingLayerName, this), backSortingOrder);
        var front = (SortingLayers.IndexOf(frontSortingLayerName, this), frontSortingOrder);
        return Compare(key, back) > 0 && Compare(key, front) <= 0;
    }

    private static int Compare((int Layer, int Order) a, (int Layer, int Order) b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order);

    public Rect LocalRect
    {
        get
        {
            if (EngineObject.IsNone(sprite)) return default;
            var size = sprite!.WorldSize;
            return new Rect(-sprite.Pivot.x * size.x, -sprite.Pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Corners of the mask shape in world units.</summary>
    public Quad WorldQuad => Quad.FromLocalRect(LocalRect, Transform.LocalToWorldMatrix);
}
