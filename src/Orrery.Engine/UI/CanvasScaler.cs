using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.UI;

/// <summary>
/// Scales a root canvas, so a layout made for one resolution fills another. With the screen
/// at the design resolution and the reference resolution equal to it the scale is 1.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 matches the width, 1 the height, values between blend the two logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvas scale for the current screen size; never zero or negative.</summary>
    public float ScaleFactor
    {
        get
        {
            float s;
            switch (uiScaleMode)
            {
                case CanvasScaleMode.ConstantPixelSize:
                    s = scaleFactor;
                    break;
                case CanvasScaleMode.ScaleWithScreenSize:
                    if (referenceResolution.x <= 0f || referenceResolution.y <= 0f) return 1f;
                    var lw = MathF.Log2(Screen.Width / referenceResolution.x);
                    var lh = MathF.Log2(Screen.Height / referenceResolution.y);
                    s = MathF.Pow(2f, Mathx.LerpUnclamped(lw, lh, Mathx.Clamp01(matchWidthOrHeight)));
                    break;
                default:
                    throw new NotImplementedException(uiScaleMode.ToString());
            }
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }
}
