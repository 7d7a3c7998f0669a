using System.Text.Json;
using SkiaSharp;

namespace Orrery.ArtGen;

/// <summary>
/// Lays generated sprites out as the scene will show them, from content/art/src/layout.json, so
/// the art can be judged in place. Each shot is a list of sprites with their top-left corner in
/// design pixels; later entries are drawn on top, and a zoom enlarges a sprite for a closer look.
/// </summary>
public static class Preview
{
    private sealed record Placement(string Sprite, float X, float Y, float Opacity = 1, float Zoom = 1);

    public static int Render(string root, string outDir, float scale)
    {
        string layoutPath = Path.Combine(root, "content", "art", "src", "layout.json");
        var options = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = true,
        };
        var shots = JsonSerializer.Deserialize<Dictionary<string, List<Placement>>>(File.ReadAllText(layoutPath), options) ?? [];
        Directory.CreateDirectory(outDir);
        int errors = 0;
        Console.WriteLine($"Previews from {Path.GetRelativePath(root, layoutPath)}:");
        foreach ((string name, List<Placement> layers) in shots.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            int w = (int)Math.Round(1280 * scale), h = (int)Math.Round(720 * scale);
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(new SKColor(255, 0, 255));
            foreach (Placement p in layers)
            {
                string file = Path.Combine(root, "content", "sprites", p.Sprite + ".png");
                using SKBitmap? sprite = File.Exists(file) ? SKBitmap.Decode(file) : null;
                if (sprite is null)
                {
                    Console.WriteLine($"  error: {name}: sprite '{p.Sprite}' not found at {Path.GetRelativePath(root, file)}");
                    errors++;
                    continue;
                }
                using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(255 * Math.Clamp(p.Opacity, 0, 1))) };
                using SKImage image = SKImage.FromBitmap(sprite);
                var dest = SKRect.Create(p.X * scale, p.Y * scale, sprite.Width * p.Zoom, sprite.Height * p.Zoom);
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
            canvas.Flush();
            string outFile = Path.Combine(outDir, name + ".png");
            File.WriteAllBytes(outFile, SvgRasterizer.EncodePng(bitmap));
            Console.WriteLine($"  {outFile}");
        }
        return errors;
    }
}
