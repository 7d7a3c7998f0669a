namespace Orrery.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux a window needs an X or Wayland display, and
/// the native window layer crashes the process instead of failing when there is none, so this is
/// asked before any window function is called.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise one line that says why not and what to do.</summary>
    public static string? Problem() => Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable);

    internal static string? Problem(bool needsDisplayVariable, Func<string, string?> environment)
    {
        if (!needsDisplayVariable) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless, or start a display (e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" ...).";
    }
}
