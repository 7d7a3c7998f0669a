using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Orrery.ArtGen;

/// <summary>
/// Turns one SVG source into a bitmap. The root element's width and height are the sprite's size
/// in design pixels (the scene is 1280x720); the scale multiplies them for sharper output.
/// </summary>
public static class SvgRasterizer
{
    public sealed record Source(string Path, float Width, float Height, string[] Variants);

    public static Source Inspect(string path)
    {
        XElement root = XDocument.Load(path).Root ?? throw new InvalidDataException($"{path}: no root element");
        float width = ParseLength(root.Attribute("width")?.Value, path, "width");
        float height = ParseLength(root.Attribute("height")?.Value, path, "height");
        string[] variants = (root.Attribute("data-variants")?.Value ?? "")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Source(path, width, height, variants);
    }

    public static SKBitmap Render(Source source, float scale)
    {
        using var svg = new SKSvg();
        SKPicture picture = svg.Load(source.Path) ?? throw new InvalidDataException($"{source.Path}: the SVG could not be read");
        int width = Math.Max(1, (int)Math.Round(source.Width * scale));
        int height = Math.Max(1, (int)Math.Round(source.Height * scale));
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        SKRect cull = picture.CullRect;
        float sx = cull.Width > 0 ? width / cull.Width : scale;
        float sy = cull.Height > 0 ? height / cull.Height : scale;
        canvas.Scale(sx, sy);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static float ParseLength(string? text, string path, string attribute)
    {
        string trimmed = (text ?? "").Trim();
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^2];
        }
        if (!float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || value <= 0)
        {
            throw new InvalidDataException($"{path}: the root element needs a '{attribute}' in pixels, found '{text}'");
        }
        return value;
    }
}
