namespace Orrery.Engine.UI;

/// <summary>How a canvas scaler picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow a reference resolution, matched by width, height or a blend.</summary>
    ScaleWithScreenSize,
}
