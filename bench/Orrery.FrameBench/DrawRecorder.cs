/*
 * Turns the painters' calls into a DrawLog: lists of images and fonts, and one list of operations
 * per frame. Load callbacks map texture ids to positions in those lists, and draw callbacks store
 * the position, so the log does not depend on ids that are valid in this process alone. Operations
 * are kept between BeginFrame and EndFrame and dropped outside them. A shape is gathered from
 * BeginShape through its Vertex calls to EndShape.
 */
using Orrery.Desktop;
using Raylib_cs;

namespace Orrery.Bench.Frames;

/// <summary>Listens to the game's painters and keeps what each frame drew, for the bare program to replay.</summary>
internal sealed class DrawRecorder(string contentRoot) : IDrawTap
{
    private readonly Dictionary<uint, int> _imageOfTexture = [];
    private readonly Dictionary<string, int> _imageIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, int> _fontOfTexture = [];
    private DrawLog.Frame? _frame;
    private uint _shapeTexture;
    private bool _shapeTriangles;
    private uint _shapeColor;
    private readonly List<float> _vertices = [];

    public DrawLog Log { get; } = new();

    /// <summary>
    /// Assigning by id replaces an older entry, so an id that is handed out again after an unload
    /// leads to the newer image.
    /// </summary>
    public void TextureLoaded(Texture2D texture, string path, TextureFilter filter) =>
        _imageOfTexture[texture.Id] = Image(Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path), texture.Mipmaps > 1, (int)filter);

    public void FontLoaded(Font font, string? path, int[] codepoints)
    {
        _fontOfTexture[font.Texture.Id] = Log.Fonts.Count;
        Log.Fonts.Add(new DrawLog.FontSpec(path, font.BaseSize, codepoints));
    }

    public void BeginFrame(int windowWidth, int windowHeight)
    {
        _frame = new DrawLog.Frame { Width = windowWidth, Height = windowHeight };
    }

    public void Rectangle(float x, float y, float width, float height, Color color) =>
        _frame?.Ops.Add(new DrawLog.Op { Kind = DrawLog.OpKind.Rectangle, Color = Pack(color), Numbers = [x, y, width, height] });

    /// <summary>
    /// One set of fields holds the shape being gathered, so shapes cannot be nested and the
    /// previous vertices must be cleared here.
    /// </summary>
    public void BeginShape(uint textureId, DrawMode mode, Color tint)
    {
        _shapeTexture = textureId;
        _shapeTriangles = mode == DrawMode.Triangles;
        _shapeColor = Pack(tint);
        _vertices.Clear();
    }

    public void Vertex(float x, float y, float u, float v) => _vertices.AddRange([x, y, u, v]);

    public void EndShape()
    {
        var image = _imageOfTexture.TryGetValue(_shapeTexture, out var i) ? i : Image("", false, 0);
        // The vertices are copied because the next shape clears and refills the same list.
        _frame?.Ops.Add(new DrawLog.Op { Kind = DrawLog.OpKind.Shape, Image = image, Triangles = _shapeTriangles, Color = _shapeColor, Vertices = [.. _vertices] });
    }

    public void Text(Font font, string text, System.Numerics.Vector2 position, System.Numerics.Vector2 origin, float rotation, float size, float spacing, Color tint)
    {
        if (!_fontOfTexture.TryGetValue(font.Texture.Id, out var index))
        {
            // The library's built-in font is never loaded through the cache.
            index = Log.Fonts.Count;
            _fontOfTexture[font.Texture.Id] = index;
            Log.Fonts.Add(new DrawLog.FontSpec(null, font.BaseSize, []));
        }
        _frame?.Ops.Add(new DrawLog.Op { Kind = DrawLog.OpKind.Text, Font = index, Text = text, Color = Pack(tint), Numbers = [position.X, position.Y, origin.X, origin.Y, rotation, size, spacing] });
    }

    public void EndFrame()
    {
        if (_frame is not null) Log.Frames.Add(_frame);
        _frame = null;
    }

    private int Image(string path, bool mipmaps, int filter)
    {
        // The same file with another filter or mipmap setting is a separate image. The count
        // before adding is the new entry's index, so entries must not be removed or reordered.
        var key = $"{path}|{mipmaps}|{filter}";
        if (_imageIndex.TryGetValue(key, out var i)) return i;
        i = Log.Images.Count;
        Log.Images.Add(new DrawLog.ImageSpec(path, mipmaps, filter));
        _imageIndex[key] = i;
        return i;
    }

    private static uint Pack(Color c) => DrawLog.Pack(c.R, c.G, c.B, c.A);
}
