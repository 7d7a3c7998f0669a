namespace Orrery.Engine.Core;

/// <summary>
/// The screen the game is laid out on, in design pixels (origin bottom-left, y up). It always
/// holds the design resolution and takes the window's shape around it: a wider window makes it
/// wider than <see cref="DesignWidth"/>, a taller one taller than <see cref="DesignHeight"/>.
/// The backend scales it into the window without bars.
/// </summary>
public static class Screen
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    public static int Width { get; set; } = DesignWidth;
    public static int Height { get; set; } = DesignHeight;
    public static float Aspect => (float)Width / Height;

    /// <summary>
    /// The screen for a window of that size: the design resolution widened or heightened to the
    /// window's aspect. A zero-sized (minimised) window keeps the design resolution.
    /// </summary>
    public static (int Width, int Height) ShapeFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return (DesignWidth, DesignHeight);
        var aspect = (double)windowWidth / windowHeight;
        const double design = (double)DesignWidth / DesignHeight;
        if (aspect >= design) return ((int)Math.Round(DesignHeight * aspect), DesignHeight);
        return (DesignWidth, (int)Math.Round(DesignWidth / aspect));
    }

    /// <summary>Gives the screen the shape of a window of that size (see <see cref="ShapeFor"/>).</summary>
    public static void FitWindow(int windowWidth, int windowHeight) => (Width, Height) = ShapeFor(windowWidth, windowHeight);

    /// <summary>Back to the design resolution.</summary>
    public static void Reset() => (Width, Height) = (DesignWidth, DesignHeight);
}
