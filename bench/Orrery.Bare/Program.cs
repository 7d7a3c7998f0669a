/*
 * Replays a recorded draw log in a raylib window and measures each frame. Main reads the options,
 * loads the log, opens the window and fills two arrays with the log's images and fonts, index for
 * index, so that a drawing call's image or font number picks its texture directly. Draw then turns
 * one recorded frame into library calls. Main either calls it once and reports the first frame, or
 * calls it in a loop and collects times and allocations in a RunStats. Textures and fonts need the
 * open window, so they are loaded after it opens and released before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Orrery.Bench.Frames;

/// <summary>
/// The bare program the game is measured against: a window with the given flags, every image and
/// font of a recorded draw log loaded at start, and the log's frames drawn back to back with plain
/// library calls. Nothing else: no engine, no scenes, no input, no sound.
/// Usage: Orrery.Bare --draws FILE --flags N [--window WxH] [--frames N] [--stats FILE] [--startup]
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for an unknown option or a missing --draws, both before a window exists, and 0
    /// after a run.
    /// </summary>
    public static int Main(string[] args)
    {
        string? drawsFile = null, statsFile = null;
        var flags = 0;
        var (width, height) = (1280, 720);
        var frames = 0;
        var startup = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Options with a value take it through ++i, so the loop does not read the value as an
            // option.
            switch (args[i])
            {
                case "--draws": drawsFile = args[++i]; break;
                case "--stats": statsFile = args[++i]; break;
                case "--flags": flags = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--startup": startup = true; break;
                case "--window":
                    var parts = args[++i].Split('x');
                    (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'");
                    return 2;
            }
        }
        if (drawsFile is null)
        {
            Console.Error.WriteLine("--draws FILE is needed");
            return 2;
        }

        var log = DrawLog.Load(drawsFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags act when the window is created, so they have to be set before InitWindow.
        Raylib.SetConfigFlags((ConfigFlags)flags);
        Raylib.InitWindow(width, height, "bare");
        // A target of 0 means no frame cap, so EndDrawing adds no wait of its own to the measured
        // times.
        Raylib.SetTargetFPS(0);
        // Slots start zeroed, and the cleanup relies on that: an Id of 0 marks one that was not
        // loaded.
        var images = new Texture2D[log.Images.Count];
        var fonts = new Font[log.Fonts.Count];
        try
        {
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            for (var i = 0; i < images.Length; i++)
            {
                var image = log.Images[i];
                if (image.Path.Length == 0)
                {
                    images[i] = white;
                    continue;
                }
                // Sampled as the game samples it, so both fill the same pixels the same way.
                images[i] = Raylib.LoadTexture(image.Path);
                // Mipmaps come before the filter, because raylib picks the filter mode by the
                // texture's mipmap count, which this call updates through the ref.
                if (image.Mipmaps) Raylib.GenTextureMipmaps(ref images[i]);
                Raylib.SetTextureFilter(images[i], (TextureFilter)image.Filter);
            }
            for (var i = 0; i < fonts.Length; i++)
            {
                var font = log.Fonts[i];
                if (font.Path is null)
                {
                    fonts[i] = Raylib.GetFontDefault();
                    continue;
                }
                fonts[i] = Raylib.LoadFontEx(font.Path, font.BaseSize, font.Codepoints, font.Codepoints.Length);
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }

            if (startup)
            {
                Draw(log.Frames[0], images, fonts);
                Console.WriteLine("First frame drawn");
                return 0;
            }

            var stats = new RunStats();
            // Without --frames the log plays once. A larger count wraps round: with 300 recorded
            // frames, f = 999 draws frame 99.
            var count = frames > 0 ? frames : log.Frames.Count;
            var last = Stopwatch.GetTimestamp();
            for (var f = 0; f < count && !Raylib.WindowShouldClose(); f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Draw(log.Frames[f % log.Frames.Count], images, fonts);
                var now = Stopwatch.GetTimestamp();
                // Each time runs from the end of one Draw to the end of the next, so the work
                // between frames is counted too.
                stats.FrameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                stats.AllocatedBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                last = now;
            }
            stats.PeakBytes = RunStats.PeakResidentBytes();
            if (statsFile is not null) stats.Save(statsFile);
            return 0;
        }
        finally
        {
            // The library's default texture and font are shared and belong to it, so slots that
            // hold them are skipped.
            foreach (var t in images)
                if (t.Id != 0 && t.Id != Rlgl.GetTextureIdDefault()) Raylib.UnloadTexture(t);
            foreach (var f in fonts)
                if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Calls are drawn in recorded order, so later ones cover earlier ones.
    /// </summary>
    private static void Draw(DrawLog.Frame frame, Texture2D[] images, Font[] fonts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // With culling off, a shape shows whichever way its vertices wind.
        Rlgl.DisableBackfaceCulling();
        foreach (var op in frame.Ops)
        {
            var (r, g, b, a) = DrawLog.Unpack(op.Color);
            var color = new Color(r, g, b, a);
            var n = op.Numbers;
            switch (op.Kind)
            {
                case DrawLog.OpKind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(n[0], n[1], n[2], n[3]), color);
                    break;
                case DrawLog.OpKind.Shape:
                    var v = op.Vertices;
                    // Four floats make a vertex, so a quad's 16 floats ask for room for 4. A full
                    // batch is flushed here, before Begin, and not in the middle of the shape.
                    Rlgl.CheckRenderBatchLimit(v.Length / 4);
                    Rlgl.SetTexture(images[op.Image].Id);
                    Rlgl.Begin(op.Triangles ? DrawMode.Triangles : DrawMode.Quads);
                    Rlgl.Color4ub(r, g, b, a);
                    for (var i = 0; i + 3 < v.Length; i += 4)
                    {
                        // Vertex2f emits a vertex with the current colour and texture coordinate,
                        // so both must be set before it.
                        Rlgl.TexCoord2f(v[i + 2], v[i + 3]);
                        Rlgl.Vertex2f(v[i], v[i + 1]);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case DrawLog.OpKind.Text:
                    Raylib.DrawTextPro(fonts[op.Font], op.Text, new System.Numerics.Vector2(n[0], n[1]), new System.Numerics.Vector2(n[2], n[3]), n[4], n[5], n[6], color);
                    break;
            }
        }
        Raylib.EndDrawing();
    }
}
