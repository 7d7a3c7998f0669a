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

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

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
                    var sw = Screen.Width / referenceResolution.x;
                    var sh = Screen.Height / referenceResolution.y;
                    s = screenMatchMode switch
                    {
                        ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2f, Mathx.LerpUnclamped(MathF.Log2(sw), MathF.Log2(sh), Mathx.Clamp01(matchWidthOrHeight))),
                        ScreenMatchMode.Expand => MathF.Min(sw, sh),
                        ScreenMatchMode.Shrink => MathF.Max(sw, sh),
                        _ => throw new NotImplementedException(screenMatchMode.ToString()),
                    };
                    break;
                default:
                    throw new NotImplementedException(uiScaleMode.ToString());
            }
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }
}
