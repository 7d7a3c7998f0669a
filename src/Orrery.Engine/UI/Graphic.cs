using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.UI;

/// <summary>
/// A visible canvas element with a colour, which pointer hit tests can find. Graphics draw in
/// canvas order, then depth first in the hierarchy (children over their parent, later
/// siblings over earlier ones), so moving an element to the last sibling puts it on top.
/// </summary>
public abstract class Graphic : Behaviour, IUiHitTarget
{
    public Color color = Color.white;

    /// <summary>Whether pointer hit tests can stop on this element.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by the control that uses this graphic for its states; multiplied into <see cref="color"/>.</summary>
    public Color TransitionTint { get; set; } = Color.white;

    /// <summary>Visibility set by the control that shows this graphic (a toggle's check mark); multiplied into the alpha.</summary>
    public float TransitionAlpha { get; set; } = 1f;

    public RectTransform RectTransform => UiObjects.EnsureRectTransform(SceneObject);

    /// <summary>The canvas this element draws in (the nearest one that sorts on its own), or none.</summary>
    public Canvas? Canvas => UiObjects.SortingCanvas(SceneObject);

    /// <summary>Product of the canvas groups' alphas above the element.</summary>
    public float GroupAlpha => UiObjects.GroupAlpha(SceneObject);

    /// <summary>The colour drawn: own colour, control tint, shown-alpha and canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * TransitionTint;
            c.a *= Mathx.Clamp01(TransitionAlpha) * GroupAlpha;
            return c;
        }
    }

    public bool IsHitTestable =>
        !IsDestroyed && raycastTarget && IsActiveAndEnabled
        && UiObjects.CanvasChainEnabled(SceneObject)
        && UiObjects.GroupsBlockRaycasts(SceneObject);

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        SceneObject.Transform is RectTransform rt && rt.ContainsScreenPoint(screenPoint);

    /// <summary>
    /// Canvas slot in the high bits, depth-first position among the canvas's graphics in the
    /// low 20 bits; -1 outside any enabled canvas.
    /// </summary>
    public int DrawOrder
    {
        get
        {
            var canvas = Canvas;
            var world = World.Current;
            if (canvas is null || world is null) return -1;
            var rank = CanvasRegistry.Of(world)?.RankOf(world, canvas) ?? -1;
            if (rank < 0) return -1;
            var index = canvas.IndexOfGraphic(this);
            return ((rank + 1) << 20) | (index & 0xFFFFF);
        }
    }

    protected internal override void Awake()
    {
        var rt = RectTransform;
        rt.EnsureLayout();
    }

    /// <summary>Fills the draw data of this element; false when it draws nothing (a pure hit area, empty text, empty fill).</summary>
    internal virtual bool Describe(ref UiDrawItem item) => false;

    /// <summary>Screen geometry of a rectangle of this element's local space.</summary>
    internal void DescribeGeometry(ref UiDrawItem item, Rect localRect)
    {
        var t = SceneObject.Transform;
        item.Quad = Quad.FromLocalRect(localRect, t.LocalToWorldMatrix);
        var scale = t.LossyScale;
        item.Size = new Vector2(MathF.Abs(localRect.width * scale.x), MathF.Abs(localRect.height * scale.y));
        item.FlipX = scale.x < 0f;
        item.FlipY = scale.y < 0f;
        item.Rotation = t.EulerZ;
    }
}
