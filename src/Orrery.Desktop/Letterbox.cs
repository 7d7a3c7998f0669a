using Orrery.Engine.Maths;

namespace Orrery.Desktop;

/// <summary>
/// Fits the game's screen into a window: uniformly scaled, centred, with bars on the two sides
/// that are left over. The screen takes the window's shape (see <see cref="Engine.Core.Screen"/>),
/// so in the game only rounding is left over; a screen of another shape than its window would be
/// letterboxed. Window coordinates are pixels from the top-left corner, y down; design
/// coordinates are design pixels from the bottom-left, y up.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight, float designWidth, float designHeight)
    {
        if (designWidth <= 0 || designHeight <= 0) throw new ArgumentOutOfRangeException(nameof(designWidth), "The design resolution must be positive");
        WindowWidth = MathF.Max(0f, windowWidth);
        WindowHeight = MathF.Max(0f, windowHeight);
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Scale = MathF.Min(WindowWidth / designWidth, WindowHeight / designHeight);
        OffsetX = (WindowWidth - designWidth * Scale) / 2f;
        OffsetY = (WindowHeight - designHeight * Scale) / 2f;
    }

    public float WindowWidth { get; }
    public float WindowHeight { get; }
    public float DesignWidth { get; }
    public float DesignHeight { get; }

    /// <summary>Window pixels per design pixel; 0 for a minimised (zero-sized) window.</summary>
    public float Scale { get; }

    /// <summary>Width of the bar on each side (pillarbox), in window pixels.</summary>
    public float OffsetX { get; }

    /// <summary>Height of the bar above and below (letterbox), in window pixels.</summary>
    public float OffsetY { get; }

    /// <summary>The part of the window the design area covers: x, y of its top-left corner, width, height.</summary>
    public Rect Viewport => new(OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 WindowToDesign(Vector2 window)
    {
        if (Scale <= 0f) return Vector2.zero;
        return new Vector2((window.x - OffsetX) / Scale, DesignHeight - (window.y - OffsetY) / Scale);
    }

    public Vector2 DesignToWindow(Vector2 design) =>
        new(OffsetX + design.x * Scale, OffsetY + (DesignHeight - design.y) * Scale);

    /// <summary>Whether a window point lies on the design area rather than on a bar.</summary>
    public bool IsInsideDesign(Vector2 window)
    {
        var d = WindowToDesign(window);
        return Scale > 0f && d.x >= 0f && d.y >= 0f && d.x <= DesignWidth && d.y <= DesignHeight;
    }

    /// <summary>A design point pulled onto the design area (for a pointer that is dragged over a bar).</summary>
    public Vector2 ClampToDesign(Vector2 design) =>
        new(Mathx.Clamp(design.x, 0f, DesignWidth), Mathx.Clamp(design.y, 0f, DesignHeight));
}
