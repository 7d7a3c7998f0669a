using System.Text;

namespace Orrery.Bench.Frames;

/// <summary>
/// What a run drew, frame by frame, in window pixels: rectangles, textured shapes and texts, with
/// the image and font files they came from. The frame benchmark records it from the game and the
/// bare program replays it, so both draw the same sprites with the same pixel fill.
/// </summary>
public sealed class DrawLog
{
    public const string Magic = "ORRERY-DRAWS-1";

    /// <summary>Image files by index, with the game's mipmaps and filter; "" is the library's plain white texture.</summary>
    public List<ImageSpec> Images { get; } = [];

    public sealed record ImageSpec(string Path, bool Mipmaps, int Filter);

    public List<FontSpec> Fonts { get; } = [];

    public List<Frame> Frames { get; } = [];

    public sealed record FontSpec(string? Path, int BaseSize, int[] Codepoints);

    public sealed class Frame
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public List<Op> Ops { get; } = [];
    }

    public enum OpKind : byte { Rectangle = 1, Shape = 2, Text = 3 }

    /// <summary>One drawing call. Shapes are quads (4 vertices each) or triangles (3 each); vertices are x, y, u, v.</summary>
    public sealed class Op
    {
        public OpKind Kind { get; init; }
        public int Image { get; init; }
        public bool Triangles { get; init; }
        public uint Color { get; init; }
        public float[] Vertices { get; init; } = [];
        public int Font { get; init; }
        public string Text { get; init; } = "";
        /// <summary>Rectangles: x, y, width, height. Texts: position x, y, origin x, y, rotation, size, spacing.</summary>
        public float[] Numbers { get; init; } = [];
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public static (byte R, byte G, byte B, byte A) Unpack(uint c) => ((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(Magic);
        w.Write(Images.Count);
        foreach (var i in Images)
        {
            w.Write(i.Path);
            w.Write(i.Mipmaps);
            w.Write(i.Filter);
        }
        w.Write(Fonts.Count);
        foreach (var f in Fonts)
        {
            w.Write(f.Path ?? "");
            w.Write(f.BaseSize);
            w.Write(f.Codepoints.Length);
            foreach (var c in f.Codepoints) w.Write(c);
        }
        // Most frames repeat the one before (an idle room): each distinct frame is stored once.
        var distinct = new List<byte[]>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var sequence = new List<int>();
        foreach (var frame in Frames)
        {
            var bytes = FrameBytes(frame);
            var key = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(bytes));
            if (!index.TryGetValue(key, out var i))
            {
                i = distinct.Count;
                distinct.Add(bytes);
                index[key] = i;
            }
            sequence.Add(i);
        }
        w.Write(distinct.Count);
        foreach (var bytes in distinct) w.Write(bytes);
        w.Write(sequence.Count);
        foreach (var i in sequence) w.Write(i);
    }

    private static byte[] FrameBytes(Frame frame)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(frame.Width);
            w.Write(frame.Height);
            w.Write(frame.Ops.Count);
            foreach (var op in frame.Ops)
            {
                w.Write((byte)op.Kind);
                w.Write(op.Image);
                w.Write(op.Triangles);
                w.Write(op.Color);
                w.Write(op.Font);
                w.Write(op.Text);
                w.Write(op.Vertices.Length);
                foreach (var v in op.Vertices) w.Write(v);
                w.Write(op.Numbers.Length);
                foreach (var v in op.Numbers) w.Write(v);
            }
        }
        return buffer.ToArray();
    }

    public static DrawLog Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (r.ReadString() != Magic) throw new InvalidDataException($"'{path}' is not a draw log");
        var log = new DrawLog();
        for (int i = 0, n = r.ReadInt32(); i < n; i++) log.Images.Add(new ImageSpec(r.ReadString(), r.ReadBoolean(), r.ReadInt32()));
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
        {
            var p = r.ReadString();
            var size = r.ReadInt32();
            var codes = new int[r.ReadInt32()];
            for (var k = 0; k < codes.Length; k++) codes[k] = r.ReadInt32();
            log.Fonts.Add(new FontSpec(p.Length == 0 ? null : p, size, codes));
        }
        var distinct = new List<Frame>();
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
        {
            var frame = new Frame { Width = r.ReadInt32(), Height = r.ReadInt32() };
            for (int k = 0, m = r.ReadInt32(); k < m; k++)
            {
                var kind = (OpKind)r.ReadByte();
                var image = r.ReadInt32();
                var triangles = r.ReadBoolean();
                var color = r.ReadUInt32();
                var font = r.ReadInt32();
                var text = r.ReadString();
                var vertices = new float[r.ReadInt32()];
                for (var v = 0; v < vertices.Length; v++) vertices[v] = r.ReadSingle();
                var numbers = new float[r.ReadInt32()];
                for (var v = 0; v < numbers.Length; v++) numbers[v] = r.ReadSingle();
                frame.Ops.Add(new Op { Kind = kind, Image = image, Triangles = triangles, Color = color, Font = font, Text = text, Vertices = vertices, Numbers = numbers });
            }
            distinct.Add(frame);
        }
        for (int i = 0, n = r.ReadInt32(); i < n; i++) log.Frames.Add(distinct[r.ReadInt32()]);
        return log;
    }
}
