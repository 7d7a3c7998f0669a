namespace Orrery.Desktop;

/// <summary>How large the first window may be on the screen it opens on.</summary>
public static class WindowSizing
{
    /// <summary>Share of the screen a window that does not fit is shrunk to, leaving room for the title bar and the task bar.</summary>
    public const float ShrunkShare = 0.9f;

    /// <summary>
    /// The asked-for size when it fits on the monitor; otherwise that size shrunk, aspect kept, to
    /// 90 % of the monitor. An unknown monitor (zero size) leaves the size as asked.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        var scale = MathF.Min(ShrunkShare * monitorWidth / width, ShrunkShare * monitorHeight / height);
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
