using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's placement. Only data lives here: the backend
/// draws what <see cref="RenderList"/> collects, in sorting layer, order and depth order.
/// </summary>
public class SpriteRenderer : Behaviour, ISortedRenderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public string sortingLayerName = SortingLayers.DefaultLayer;
    public int sortingOrder;
    public SpriteMaskInteraction maskInteraction = SpriteMaskInteraction.None;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName, this);

    public int SortingOrder => sortingOrder;

    /// <summary>Has a sprite and is switched on, on an object active in the hierarchy.</summary>
    public bool IsDrawn => IsActiveAndEnabled && !EngineObject.IsNone(sprite);

    /// <summary>The sprite's rectangle in the object's local space, around the pivot, mirrored by the flips.</summary>
    public Rect LocalRect
    {
        get
        {
            if (EngineObject.IsNone(sprite)) return default;
            var size = sprite!.WorldSize;
            var px = flipX ? 1f - sprite.Pivot.x : sprite.Pivot.x;
            var py = flipY ? 1f - sprite.Pivot.y : sprite.Pivot.y;
            return new Rect(-px * size.x, -py * size.y, size.x, size.y);
        }
    }

    /// <summary>Corners of the drawn sprite in world units.</summary>
    public Quad WorldQuad => Quad.FromLocalRect(LocalRect, Transform.LocalToWorldMatrix);

    /// <summary>Axis-aligned world bounds; an empty rectangle at the object's position without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            if (EngineObject.IsNone(sprite))
            {
                var p = Transform.Position;
                return new Rect(p.x, p.y, 0f, 0f);
            }
            return WorldQuad.Bounds;
        }
    }

    protected internal override void Awake() => VisibilityTracker.EnsureInstalled(World.Current);
}
