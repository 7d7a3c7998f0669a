using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Measures text as the window draws it, without a window: the glyph advances of the font the game
/// draws with (the same file, rasterised at the same size step), and the painter's own line breaking.
/// For the content check's "does this text fit its box".
/// </summary>
public sealed unsafe class TextMeasure : IDisposable
{
    private readonly byte[] _file;
    private readonly Dictionary<int, Dictionary<int, float>> _advances = [];

    private TextMeasure(string path, byte[] file)
    {
        FontPath = path;
        _file = file;
    }

    /// <summary>The font file measured.</summary>
    public string FontPath { get; }

    /// <summary>A measure for the font the game would draw with, or null when it would use the built-in bitmap font.</summary>
    public static TextMeasure? ForContent(string? contentRoot)
    {
        var path = FontLocator.Find(contentRoot);
        if (path is null) return null;
        try
        {
            return new TextMeasure(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The width of one line drawn <paramref name="size"/> pixels high.</summary>
    public float Width(string line, float size)
    {
        var bucket = FontCache.Bucket(size);
        var advances = Advances(bucket);
        var scale = size / bucket;
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
            width += (advances.TryGetValue(rune.Value, out var a) ? a : advances.GetValueOrDefault('?', bucket * 0.5f)) * scale;
        return width;
    }

    /// <summary>The lines the painter breaks the text into in a box <paramref name="maxWidth"/> wide (infinite: no wrapping).</summary>
    public List<string> Lines(string text, float maxWidth, float size) => UiPainter.Layout(text, maxWidth, s => Width(s, size));

    /// <summary>How high the painter's block of <paramref name="lines"/> lines is.</summary>
    public static float BlockHeight(int lines, float size) => lines * size * LineSpacing - (size * LineSpacing - size);

    /// <summary>The painter's line height as a share of the text size.</summary>
    public const float LineSpacing = 1.15f;

    private Dictionary<int, float> Advances(int size)
    {
        if (_advances.TryGetValue(size, out var known)) return known;
        var map = new Dictionary<int, float>();
        var codepoints = FontCache.CodepointList.ToArray();
        fixed (byte* data = _file)
        fixed (int* cps = codepoints)
        {
            // A few capitals with accents are taller than the size asked for; the loader says so at every size.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var glyphs = Raylib.LoadFontData(data, _file.Length, size, cps, codepoints.Length, FontType.Default);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs is not null)
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    map[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        _advances[size] = map;
        return map;
    }

    public void Dispose() => _advances.Clear();
}
