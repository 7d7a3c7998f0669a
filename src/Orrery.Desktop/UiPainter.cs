/*
 * Paints one frame of UI: Paint rebuilds the draw list from the world, then walks it in order
 * under a scissor set to the letterbox viewport, sending images to quads or pies and the rest to
 * text drawing. Image shapes go through Vertex, which turns fractions of the element's rectangle
 * into window positions and matching texture coordinates, so a partial fill crops the picture
 * instead of squeezing it. Text lines and widths come from a cache that outlives the frame and is
 * trimmed at the start of Paint. The scratch list and the cache are unlocked instance state, so
 * calls to Paint must not overlap.
 */
using System.Text;
using Orrery.Engine.Core;
using Orrery.Engine.UI;
using Raylib_cs;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>
/// Draws the screen-space canvas over the world: images (whole or filled: horizontal, vertical,
/// radial) and texts (wrapped, aligned, crisp at the window's scale). Sliders, toggles and
/// buttons are drawn through the images and texts they are made of.
/// </summary>
public sealed class UiPainter
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly UiDrawList _list = new();
    private readonly List<float> _angles = [];
    // Texts keep their lines from frame to frame: laid out again only when the text, its size or its width changes.
    private readonly Dictionary<TextKey, TextLines> _layouts = [];
    /// <summary>
    /// Keys asked for since the last clean-up, whether found or newly laid out; ForgetUnusedLayouts
    /// reads this set and then empties it.
    /// </summary>
    private readonly HashSet<TextKey> _usedLayouts = [];
    /// <summary>
    /// A threshold tested once per Paint, not a hard cap: a single frame may go past it, and the
    /// trim follows at the next Paint.
    /// </summary>
    private const int MaxLayouts = 512;

    public UiPainter(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public int ItemsDrawn { get; private set; }

    public void Paint(World world, Letterbox box)
    {
        ItemsDrawn = 0;
        if (_layouts.Count > MaxLayouts) ForgetUnusedLayouts();
        _list.Rebuild(world);
        // Clockwise and counter-clockwise pies wind their triangles in opposite directions, so
        // culling would lose one of them.
        Rlgl.DisableBackfaceCulling();
        QuadDrawer.BeginScissor(box.Viewport);
        try
        {
            var items = _list.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Kind == UiDrawKind.Image) DrawImage(item, box);
                else DrawText(item, box);
                ItemsDrawn++;
            }
        }
        finally
        {
            // Runs even when an item throws, as an unknown fill method does, so that later drawing
            // is not left clipped to the viewport.
            Raylib.EndScissorMode();
        }
    }

    private void DrawImage(in UiDrawItem item, Letterbox box)
    {
        var q = item.Quad;
        var corners = new Corners(box.DesignToWindow(q.BottomLeft), box.DesignToWindow(q.BottomRight), box.DesignToWindow(q.TopRight), box.DesignToWindow(q.TopLeft));
        var tint = QuadDrawer.ToRaylib(item.Color);
        Texture2D? texture = null;
        if (item.Sprite is { } sprite) texture = _textures.Get(sprite.Path, item.Graphic.SceneObject.Scene);
        var uv = UvRect.Of(texture, item.Sprite?.Region);
        // Without a texture the quad uses raylib's default white pixel, which shows the plain
        // tint.
        var id = texture?.Id ?? Rlgl.GetTextureIdDefault();

        // A full image skips the fill method altogether, so an unsupported method throws only
        // while the fill is partial.
        if (item.ImageType != ImageType.Filled || item.FillAmount >= 1f)
        {
            Quad(id, corners, uv, 0f, 1f, 0f, 1f, tint);
            return;
        }
        var f = item.FillAmount;
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                // Origin 1 keeps the right end: a fill of 0.25 draws 0.75..1, while other origins
                // draw 0..0.25 from the left.
                if (item.FillOrigin == 1) Quad(id, corners, uv, 1f - f, 1f, 0f, 1f, tint);
                else Quad(id, corners, uv, 0f, f, 0f, 1f, tint);
                break;
            case FillMethod.Vertical:
                // Fractions run from bottom to top, so origin 1 keeps the top part and other
                // origins the bottom part.
                if (item.FillOrigin == 1) Quad(id, corners, uv, 0f, 1f, 1f - f, 1f, tint);
                else Quad(id, corners, uv, 0f, 1f, 0f, f, tint);
                break;
            case FillMethod.Radial360:
                Radial(_angles, id, corners, uv, f, item.FillOrigin, item.FillClockwise, tint);
                break;
            default:
                throw new NotImplementedException($"Fill method {item.FillMethod}");
        }
    }

    /// <summary>The part s0..s1 (left to right), t0..t1 (bottom to top) of the element's rectangle.</summary>
    private static void Quad(uint texture, in Corners c, in UvRect uv, float s0, float s1, float t0, float t1, Raylib_cs.Color tint)
    {
        // Makes room for the four vertices before the shape begins, so the batch is not flushed
        // halfway through a quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        QuadDrawer.Tap?.BeginShape(texture, DrawMode.Quads, tint);
        // The corners go round the edge, from top left down and across to top right; a zigzag
        // order would make the quad cross itself.
        Vertex(c, uv, s0, t1);
        Vertex(c, uv, s0, t0);
        Vertex(c, uv, s1, t0);
        Vertex(c, uv, s1, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadDrawer.Tap?.EndShape();
    }

    /// <summary>A pie of the rectangle: from the origin side's middle, sweeping fill × 360°.</summary>
    /// <param name="angles">Scratch list, reused from frame to frame.</param>
    private static void Radial(List<float> angles, uint texture, in Corners c, in UvRect uv, float fill, int origin, bool clockwise, Raylib_cs.Color tint)
    {
        // Origins 0 to 3 are the middles of the bottom, right, top and left sides; the mask wraps
        // other numbers, so 5 acts as 1.
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = fill * 360f * (clockwise ? -1f : 1f);
        angles.Clear();
        angles.Add(start);
        angles.Add(start + sweep);
        // The square's corners must be boundary points, or the pie would cut them off.
        for (var k = -4; k <= 8; k++)
        {
            var corner = 45f + 90f * k;
            // Strict comparisons keep a corner that equals an end of the sweep from being added
            // twice. With origin 0, clockwise and a fill of 0.25, the sweep runs from -90 to -180
            // and picks up the corner at -135, giving two triangles that cover the lower left
            // quarter.
            if (clockwise ? corner < start && corner > start + sweep : corner > start && corner < start + sweep) angles.Add(corner);
        }
        angles.Sort();
        // Sorting puts a clockwise sweep's end first; reversing makes the list run from start to
        // end again.
        if (clockwise) angles.Reverse();

        // One triangle more than needed is reserved, since n angles make n - 1 triangles.
        Rlgl.CheckRenderBatchLimit(3 * angles.Count);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        QuadDrawer.Tap?.BeginShape(texture, DrawMode.Triangles, tint);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var (s1, t1) = OnSquare(angles[i]);
            var (s2, t2) = OnSquare(angles[i + 1]);
            // Each triangle joins the centre to two neighbouring boundary points, so together they
            // fan out over the sweep.
            Vertex(c, uv, 0.5f, 0.5f);
            Vertex(c, uv, s1, t1);
            Vertex(c, uv, s2, t2);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadDrawer.Tap?.EndShape();
    }

    /// <summary>Where a ray from the centre of the unit square at an angle (degrees, counter-clockwise from +x) leaves it.</summary>
    internal static (float S, float T) OnSquare(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var dx = MathF.Cos(r);
        var dy = MathF.Sin(r);
        // Stretches the direction until its longer component is 0.5, the distance from centre to
        // side. At 45° both components are about 0.707, so k is about 0.707 and the point is (1,
        // 1). The longer component is at least about 0.707, so this never divides by zero.
        var k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        // Clamping removes rounding errors that would put the point, and its texture coordinate,
        // just outside the rectangle.
        return (Math.Clamp(0.5f + dx * k, 0f, 1f), Math.Clamp(0.5f + dy * k, 0f, 1f));
    }

    /// <summary>
    /// Interpolates along the bottom and top edges by s, then between them by t, so it also holds
    /// for rotated rectangles.
    /// </summary>
    private static void Vertex(in Corners c, in UvRect uv, float s, float t)
    {
        var bottom = EngineVector2.LerpUnclamped(c.BottomLeft, c.BottomRight, s);
        var top = EngineVector2.LerpUnclamped(c.TopLeft, c.TopRight, s);
        var p = EngineVector2.LerpUnclamped(bottom, top, t);
        var u = uv.U0 + (uv.U1 - uv.U0) * s;
        var v = uv.VBottom + (uv.VTop - uv.VBottom) * t;
        // The texture coordinate must be set before the position, because Vertex2f records the
        // vertex with the current one.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.x, p.y);
        QuadDrawer.Tap?.Vertex(p.x, p.y, u, v);
    }

    private void DrawText(in UiDrawItem item, Letterbox box)
    {
        var text = item.Text ?? "";
        var pixelSize = item.FontSize * box.Scale;
        if (pixelSize < 1f) return;
        var font = _fonts.Get(pixelSize);
        var spacing = _fonts.UsesBuiltInFont ? pixelSize / 10f : 0f;
        var width = item.Size.x * box.Scale;
        var height = item.Size.y * box.Scale;
        // Infinite width turns wrapping off and also keeps the element's width out of the cache
        // key, so resizing such a box reuses its lines.
        var laidOut = LinesOf(text, font, pixelSize, spacing, item.Wrap ? width : float.PositiveInfinity);
        var lines = laidOut.Lines;
        var lineHeight = pixelSize * 1.15f;
        // The last line has no gap below it: three lines at 20 pixels advance 23 each, giving 69 -
        // 3 = 66.
        var blockHeight = lines.Count * lineHeight - (lineHeight - pixelSize);

        // Offset of the first line from the top edge; it goes negative when the text is taller
        // than its box, so middle alignment overflows equally above and below.
        var vertical = item.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0f,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => (height - blockHeight) / 2f,
            _ => height - blockHeight,
        };
        // Share of a line's free width that is left on its left side.
        var horizontal = item.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0f,
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => 0.5f,
            _ => 1f,
        };

        var centre = box.DesignToWindow(item.Center);
        var position = new System.Numerics.Vector2(centre.x, centre.y);
        // DrawTextPro turns clockwise for positive angles, hence the changed sign.
        var rotation = -item.Rotation;
        var tint = QuadDrawer.ToRaylib(item.Color);
        // Bold is a second copy shifted by a 24th of the size, at least one pixel: 2 pixels at
        // size 48.
        var boldOffset = item.Bold ? MathF.Max(1f, pixelSize / 24f) : 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // An empty line draws nothing, but its index still counts in y, so blank lines keep
            // their height.
            if (line.Length == 0) continue;
            var w = laidOut.Widths[i];
            var x = (width - w) * horizontal;
            var y = vertical + i * lineHeight;
            // The vector from the line's top left to the element's centre, so all lines turn about
            // that one point. In a 200 by 50 box, a line at (40, 10) gets (60, 15).
            var origin = new System.Numerics.Vector2(width / 2f - x, height / 2f - y);
            Raylib.DrawTextPro(font, line, position, origin, rotation, pixelSize, spacing, tint);
            QuadDrawer.Tap?.Text(font, line, position, origin, rotation, pixelSize, spacing, tint);
            if (boldOffset > 0f)
            {
                // A smaller origin moves the copy to the right along the text's own direction,
                // even when rotated.
                var bold = origin - new System.Numerics.Vector2(boldOffset, 0f);
                Raylib.DrawTextPro(font, line, position, bold, rotation, pixelSize, spacing, tint);
                QuadDrawer.Tap?.Text(font, line, position, bold, rotation, pixelSize, spacing, tint);
            }
        }
    }

    /// <summary>The text's lines and their widths at this size, from the last frames when nothing changed.</summary>
    private TextLines LinesOf(string text, Font font, float pixelSize, float spacing, float maxWidth)
    {
        var key = new TextKey(text, font.Texture.Id, pixelSize, spacing, maxWidth);
        // Marked before the lookup so that hits count as use too; otherwise the trim would drop
        // layouts still on screen.
        _usedLayouts.Add(key);
        if (_layouts.TryGetValue(key, out var known)) return known;
        var laidOut = LayOut(text, font, pixelSize, spacing, maxWidth);
        _layouts[key] = laidOut;
        return laidOut;
    }

    // Apart from the lookup: the measuring closure would be allocated on every call, hit or miss.
    private static TextLines LayOut(string text, Font font, float pixelSize, float spacing, float maxWidth)
    {
        var lines = Layout(text, maxWidth, s => Raylib.MeasureTextEx(font, s, pixelSize, spacing).X);
        var widths = new float[lines.Count];
        // Widths stay index for index with the lines, as DrawText relies on.
        for (var i = 0; i < lines.Count; i++) widths[i] = lines[i].Length == 0 ? 0f : Raylib.MeasureTextEx(font, lines[i], pixelSize, spacing).X;
        return new TextLines(lines, widths);
    }

    /// <summary>Many texts came and went (a typed answer, a counting number): keep only those drawn since the last clean-up.</summary>
    private void ForgetUnusedLayouts()
    {
        // The keys are copied first because entries are removed during the loop.
        foreach (var key in _layouts.Keys.ToArray())
            if (!_usedLayouts.Contains(key)) _layouts.Remove(key);
        // If more than 256 layouts are still in use, another trim would soon be due, so all are
        // dropped and laid out again on demand.
        if (_layouts.Count > MaxLayouts / 2) _layouts.Clear();
        _usedLayouts.Clear();
    }

    /// <summary>
    /// Text compares by content and the floats exactly, so the slightest change of scale makes a
    /// new entry.
    /// </summary>
    private readonly record struct TextKey(string Text, uint Font, float PixelSize, float Spacing, float MaxWidth);

    private sealed record TextLines(List<string> Lines, float[] Widths);

    /// <summary>Breaks text into lines at line breaks and, when a width is given, between words (a word longer than the width gets a line of its own).</summary>
    internal static List<string> Layout(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        // Empty text still yields one empty line, and consecutive breaks yield empty lines between
        // them.
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // The first word goes in unmeasured, which is how an overlong word gets its line.
                // Empty words from leading spaces leave the builder empty, so a wrapped paragraph
                // loses its indentation.
                if (current.Length == 0)
                {
                    current.Append(word);
                    continue;
                }
                var candidate = current + " " + word;
                // With a width of 5 and one unit per character, "aa bb cc" keeps "aa bb" (5) and
                // moves "cc" on, since the whole measures 8.
                if (measure(candidate) <= maxWidth)
                {
                    current.Append(' ').Append(word);
                }
                else
                {
                    lines.Add(current.ToString());
                    current.Clear().Append(word);
                }
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    private readonly record struct Corners(EngineVector2 BottomLeft, EngineVector2 BottomRight, EngineVector2 TopRight, EngineVector2 TopLeft);

    /// <summary>
    /// Texture coordinates at the element's edges; v grows downwards in the image, so VTop comes
    /// from the region's y.
    /// </summary>
    private readonly record struct UvRect(float U0, float U1, float VTop, float VBottom)
    {
        public static UvRect Of(Texture2D? texture, Engine.Maths.Rect? region)
        {
            // A region from x 32, 32 wide, in a 128-pixel texture gives 0.25..0.5. A missing
            // texture or region, or a zero size, falls back to the whole range and avoids dividing
            // by zero.
            if (texture is { } t && region is { } r && t.Width > 0 && t.Height > 0)
                return new UvRect(r.x / t.Width, (r.x + r.width) / t.Width, r.y / t.Height, (r.y + r.height) / t.Height);
            return new UvRect(0f, 1f, 0f, 1f);
        }
    }
}
