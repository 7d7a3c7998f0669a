using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.UI;

/// <summary>A sprite (or, without one, a plain rectangle of its colour) over its rectangle; filled images show a part of it.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int fillOrigin;

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise = true;

    [Serialized] private float fillAmount = 1f;

    /// <summary>Shrinks the drawn picture to the sprite's proportions inside the rectangle, around the pivot.</summary>
    public bool preserveAspect;

    /// <summary>Part shown by a filled image, 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => Clamp(fillAmount);
        set => fillAmount = Clamp(value);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathx.Clamp01(v);

    internal override bool Describe(ref UiDrawItem item)
    {
        if (type == ImageType.Filled && FillAmount <= 0f) return false;
        var rt = RectTransform;
        var rect = rt.Rect;
        var pic = EngineObject.IsNone(sprite) ? null : sprite;
        if (preserveAspect && pic is not null && pic.PixelWidth > 0 && pic.PixelHeight > 0 && rect.width > 0f && rect.height > 0f)
            rect = FitAspect(rect, rt.Pivot, (float)pic.PixelWidth / pic.PixelHeight);
        DescribeGeometry(ref item, rect);
        item.Kind = UiDrawKind.Image;
        item.Sprite = pic;
        item.ImageType = type;
        item.FillMethod = fillMethod;
        item.FillAmount = type == ImageType.Filled ? FillAmount : 1f;
        item.FillOrigin = fillOrigin;
        item.FillClockwise = fillClockwise;
        return true;
    }

    private static Rect FitAspect(Rect rect, Vector2 pivot, float spriteAspect)
    {
        var aspect = rect.width / rect.height;
        if (spriteAspect > aspect)
        {
            var h = rect.width / spriteAspect;
            rect.y += (rect.height - h) * pivot.y;
            rect.height = h;
        }
        else
        {
            var w = rect.height * spriteAspect;
            rect.x += (rect.width - w) * pivot.x;
            rect.width = w;
        }
        return rect;
    }
}
