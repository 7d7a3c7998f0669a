using System.Diagnostics;

namespace Orrery.Desktop;

/// <summary>
/// Finds the TTF/OTF file text is drawn with: a font shipped in the content folder first, then
/// the system's default sans-serif font (fontconfig), then well-known install paths.
/// </summary>
public static class FontLocator
{
    /// <summary>Places where common Linux, macOS and Windows installs keep a Latin-capable sans font.</summary>
    public static readonly string[] WellKnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    private static (string? Root, Task<string?> Found)? _prefetch;

    /// <summary>Starts looking on a worker thread (asking fontconfig starts a program), for a later <see cref="Find(string?)"/>.</summary>
    public static void Prefetch(string? contentRoot) =>
        _prefetch = (contentRoot, Task.Run(() => Find(contentRoot, AskFontconfig, WellKnownPaths, File.Exists)));

    /// <summary>The font file to use, or null when there is none (the caller falls back to the built-in font).</summary>
    public static string? Find(string? contentRoot)
    {
        if (_prefetch is { } p && p.Root == contentRoot)
        {
            _prefetch = null;
            return p.Found.GetAwaiter().GetResult();
        }
        return Find(contentRoot, AskFontconfig, WellKnownPaths, File.Exists);
    }

    internal static string? Find(string? contentRoot, Func<string?> fontconfig, IEnumerable<string> wellKnown, Func<string, bool> exists)
    {
        var shipped = ShippedFont(contentRoot);
        if (shipped is not null) return shipped;
        var fc = fontconfig();
        if (!string.IsNullOrWhiteSpace(fc) && IsLoadable(fc) && exists(fc)) return fc;
        return wellKnown.FirstOrDefault(exists);
    }

    /// <summary>The first .ttf/.otf of content/fonts in name order, so a designer can pick one by naming it.</summary>
    internal static string? ShippedFont(string? contentRoot)
    {
        if (string.IsNullOrEmpty(contentRoot)) return null;
        var dir = Path.Combine(contentRoot, "fonts");
        if (!Directory.Exists(dir)) return null;
        return Directory.EnumerateFiles(dir)
            .Where(IsLoadable)
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static bool IsLoadable(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    private static string? AskFontconfig()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["--format=%{file}", "sans-serif:style=Regular"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
