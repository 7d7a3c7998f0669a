namespace Orrery.Engine.UI;

/// <summary>How a canvas scaler that follows the screen size meets a screen of another shape than its reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Matches the width, the height or a blend of the two (<see cref="CanvasScaler.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference in either direction: a screen of another shape adds room.</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference in either direction.</summary>
    Shrink,
}
