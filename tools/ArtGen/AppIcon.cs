using SkiaSharp;

namespace Orrery.ArtGen;

/// <summary>
/// The executable's icon for Windows, src/Orrery/orrery.ico, drawn from the same source as the
/// window's icon (content/art/src/ui/app_icon.svg) at the sizes Windows asks for, each entry a
/// PNG (which every Windows since Vista reads).
/// </summary>
public static class AppIcon
{
    public const string SourceFile = "content/art/src/ui/app_icon.svg";
    public const string IconFile = "src/Orrery/orrery.ico";
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Write(string root, OutputSet output)
    {
        var source = SvgRasterizer.Inspect(Path.Combine(root, SourceFile));
        var images = new List<byte[]>();
        foreach (var size in Sizes)
        {
            using SKBitmap bitmap = SvgRasterizer.Render(source, size / source.Width);
            images.Add(SvgRasterizer.EncodePng(bitmap));
        }
        output.Write(Path.Combine(root, IconFile), Encode(images), $"{Sizes.Length} sizes, {Sizes[0]} to {Sizes[^1]} px");
        return 0;
    }

    /// <summary>An icon directory: a 6-byte header, a 16-byte entry per image, then the images.</summary>
    private static byte[] Encode(IReadOnlyList<byte[]> pngs)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        var offset = 6 + 16 * pngs.Count;
        for (var i = 0; i < pngs.Count; i++)
        {
            var size = Sizes[i];
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }
}
