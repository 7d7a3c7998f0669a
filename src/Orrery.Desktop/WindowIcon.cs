using Orrery.Engine.Diagnostics;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>The game's icon on its window (title bar, task bar, window switcher), from a PNG of the content.</summary>
public static class WindowIcon
{
    public const string ContentPath = "sprites/ui/app_icon.png";

    /// <summary>Sets the icon; a missing or unreadable picture only costs the icon, with a warning.</summary>
    public static void Apply(string contentRoot)
    {
        var path = Path.Combine(contentRoot, ContentPath);
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon: '{path}' is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"No window icon: '{path}' cannot be read");
            return;
        }
        // The window system takes 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
