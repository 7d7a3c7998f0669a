using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>Tells a real screenshot from a blank one: an image is blank when every pixel has the same colour.</summary>
public static unsafe class ImageCheck
{
    /// <summary>Null when the image is readable and shows something; otherwise why not.</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return $"'{path}' does not exist";
        RaylibLog.Install();
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return $"'{path}' is not a readable image";
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var count = image.Width * image.Height;
                var first = colors[0];
                for (var i = 1; i < count; i++)
                {
                    var c = colors[i];
                    if (c.R != first.R || c.G != first.G || c.B != first.B || c.A != first.A) return null;
                }
                return $"'{path}' ({image.Width}x{image.Height}) is blank: every pixel is RGBA({first.R}, {first.G}, {first.B}, {first.A})";
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Counts distinct colours (up to a limit), to say in a report how much an image shows.</summary>
    public static int DistinctColors(string path, int limit = 4096)
    {
        RaylibLog.Install();
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return 0;
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var set = new HashSet<uint>();
                var count = image.Width * image.Height;
                for (var i = 0; i < count && set.Count < limit; i++)
                {
                    var c = colors[i];
                    set.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                }
                return set.Count;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
