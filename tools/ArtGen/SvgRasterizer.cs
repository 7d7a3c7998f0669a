/*
 * Reads an SVG's root attributes into a `Source`, then draws that source into a bitmap and packs
 * bitmaps as PNG bytes. `Inspect` comes first, because `Render` takes its size, frame count and
 * definitions from the record. A still is loaded straight from its path, while an animated source
 * goes through `FrameText`, which loads the file again and fills in the numbers for one frame.
 * Nothing is cached between calls, so the file must still be there when rendering. Bad input
 * surfaces as `InvalidDataException` carrying the path.
 */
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
    /// <param name="Frames">1 for a still; more for an animated source (root attribute <c>data-frames</c>), see <see cref="FrameExpressions"/>.</param>
    public sealed record Source(string Path, float Width, float Height, string[] Variants, int Frames, string? Defines);

    /// <summary>
    /// Looks at the root element alone and passes `data-define` on unread, so a faulty expression
    /// gets through here and fails later in `FrameText`.
    /// </summary>
    public static Source Inspect(string path)
    {
        XElement root = XDocument.Load(path).Root ?? throw new InvalidDataException($"{path}: no root element");
        float width = ParseLength(root.Attribute("width")?.Value, path, "width");
        float height = ParseLength(root.Attribute("height")?.Value, path, "height");
        string[] variants = (root.Attribute("data-variants")?.Value ?? "")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int frames = 1;
        // Without the attribute `frames` stays 1, which means a still; writing "1" explicitly is
        // rejected, as is "101".
        if (root.Attribute("data-frames")?.Value is { } framesText
            && (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 2 || frames > 100))
        {
            throw new InvalidDataException($"{path}: data-frames must be a whole number from 2 to 100, found '{framesText}'");
        }
        return new Source(path, width, height, variants, frames, root.Attribute("data-define")?.Value);
    }

    /// <summary>Renders a still, or one frame of an animated source with its expressions worked out.</summary>
    public static SKBitmap Render(Source source, float scale, int frame = 0)
    {
        // The picture belongs to `svg`, so all drawing has to finish before this method returns
        // and disposes it. The bitmap is not disposed here and passes to the caller.
        using var svg = new SKSvg();
        SKPicture picture;
        if (source.Frames <= 1)
        {
            picture = svg.Load(source.Path) ?? throw new InvalidDataException($"{source.Path}: the SVG could not be read");
        }
        else
        {
            // `FrameText` leaves out any XML declaration, and XML without one is read as UTF-8, so
            // the bytes must be UTF-8 too.
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(FrameText(source, frame)));
            picture = svg.Load(stream) ?? throw new InvalidDataException($"{source.Path}: frame {frame} could not be read");
        }
        // Rounds to whole pixels and keeps at least one: 33.3 at scale 2 gives 67, and 0.2 at
        // scale 1 gives 1 instead of an empty bitmap.
        int width = Math.Max(1, (int)Math.Round(source.Width * scale));
        int height = Math.Max(1, (int)Math.Round(source.Height * scale));
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        SKRect cull = picture.CullRect;
        // Scaling by the rounded size over the picture's own bounds makes the drawing fill the
        // bitmap to its edges; an empty bound would divide by zero, so it falls back to the plain
        // scale.
        float sx = cull.Width > 0 ? width / cull.Width : scale;
        float sy = cull.Height > 0 ? height / cull.Height : scale;
        canvas.Scale(sx, sy);
        // Called after `Scale` but applied to the points before it, so the offset is in picture
        // units and moves the bounds' corner to the origin.
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The SVG text of one frame: every <c>{expression}</c> in an attribute replaced by its number.</summary>
    public static string FrameText(Source source, int frame)
    {
        XDocument doc = XDocument.Load(source.Path);
        var expressions = new FrameExpressions(frame, source.Frames, source.Defines);
        foreach (XElement element in doc.Descendants())
        {
            // Only attribute values are substituted; braces in element text, such as the rules of
            // a style element, stay as they are.
            foreach (XAttribute attribute in element.Attributes())
            {
                if (attribute.Value.Contains('{'))
                {
                    try
                    {
                        attribute.Value = expressions.Substitute(attribute.Value);
                    }
                    catch (InvalidDataException e)
                    {
                        throw new InvalidDataException($"{source.Path}: <{element.Name.LocalName} {attribute.Name}>: {e.Message}");
                    }
                }
            }
        }
        // Formatting is off because added indentation could show up as spaces inside text
        // elements.
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out, since `data` is disposed on return.
        return data.ToArray();
    }

    /// <summary>
    /// Accepts a bare number or one ending in "px": "48px" and " 48 " both give 48. A missing
    /// attribute, another unit such as "10mm" or "100%", zero and negative numbers all throw.
    /// </summary>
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
