using Orrery.Engine.Diagnostics;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// The text font, rasterised once per pixel size it is drawn at (rounded to a few steps), so
/// text stays crisp at any window size. Glyphs cover printable ASCII, Latin-1 and the
/// punctuation texts use (dashes, curly quotes, ellipsis, euro, arrows). Without a font file
/// the built-in bitmap font is used, with one warning.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MinSize = 8;
    private const int MaxSize = 160;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string? _path;
    private bool _warned;

    public FontCache(string? contentRoot)
    {
        _path = FontLocator.Find(contentRoot);
        if (_path is null)
        {
            Log.Warning("No TTF font found in content/fonts or the system's fonts; texts use the built-in font (install fonts-dejavu-core)");
            _warned = true;
        }
        else
        {
            Log.Info($"Text font '{_path}'");
        }
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath => _path;

    public bool UsesBuiltInFont => _path is null;

    internal static IReadOnlyList<int> CodepointList => Codepoints;

    /// <summary>The font rasterised for text drawn <paramref name="pixelSize"/> window pixels high.</summary>
    public Font Get(float pixelSize)
    {
        if (_path is null) return Raylib.GetFontDefault();
        var size = Bucket(pixelSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        // A few capitals with accents (Ĵ) are taller than the size asked for; the loader says so
        // for every size, which is no news to anyone.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            if (!_warned)
            {
                Log.Warning($"The font '{_path}' could not be loaded; texts use the built-in font");
                _warned = true;
            }
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            QuadDrawer.Tap?.FontLoaded(font, _path, Codepoints);
        }
        _fonts[size] = font;
        return font;
    }

    /// <summary>Sizes are rounded to steps of about 8 %, so a smoothly zooming text does not load a font a frame.</summary>
    internal static int Bucket(float pixelSize)
    {
        if (!float.IsFinite(pixelSize) || pixelSize < MinSize) return MinSize;
        if (pixelSize > MaxSize) return MaxSize;
        var step = MathF.Max(1f, MathF.Round(pixelSize / 12f));
        return (int)(MathF.Round(pixelSize / step) * step);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Latin Extended-A covers the rest of the European languages' letters (ő, ł, š, ...).
        for (var c = 0x100; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        if (_path is null) return;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
