/*
 * Turns the command line into one generation run and an exit code. Main settles the options and
 * the repository root, then hands a single OutputSet to the sprite, icon and sound generators, so
 * that one object knows everything produced. The stale report and the totals must follow the
 * generators, and previews come last because they read the finished PNG files back from disk.
 * Problems in single sprites are counted rather than thrown, and the counts end up in the exit
 * code.
 */
using System.Globalization;
using SkiaSharp;

namespace Orrery.ArtGen;

/// <summary>
/// Regenerates content/sprites/** from content/art/src/**.svg and content/sounds/*.wav from code.
/// Output is deterministic: the same sources give byte-identical files, and files whose bytes
/// did not change are not rewritten.
/// </summary>
public static class Program
{
    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad option. The switch in
    /// Main does the parsing, so a new option has to be added in both places.
    /// </summary>
    private const string Usage = """
        ArtGen: regenerates the game's sprites and sounds.

          dotnet run --project tools/ArtGen [-- options]

        Options:
          --root DIR     repository root (default: found upwards from the current folder)
          --scale N      pixels per design pixel for sprites (default 1; the scene is 1280x720)
          --art          sprites only
          --sound        sounds only
          --check        write nothing; exit 1 if any generated file is missing or differs
          --bounds       also print the box each sprite's drawing covers
          --preview DIR  also compose the shots of content/art/src/layout.json into DIR
          --help         this text

        Sprites: content/art/src/<path>.svg -> content/sprites/<path>.png. A root attribute
        data-variants="hover pressed" also writes <name>_hover.png / <name>_pressed.png;
        data-frames="N" renders N frames of an animated source: <name>.png and <name>_01..png.
        Sounds: content/sounds/*.wav, 16-bit PCM mono (effects 44.1 kHz, music 22.05 kHz).
        """;

    /// <summary>
    /// Returns 0 on success, 1 when a sprite, icon or preview reported errors or check mode found
    /// differences, and 2 when the options or the root are unusable.
    /// </summary>
    public static int Main(string[] args)
    {
        string? root = null;
        float scale = 1f;
        // Both kinds are on by default; --art and --sound each work by switching the other kind
        // off.
        bool art = true, sound = true, check = false, bounds = false;
        string? previewDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following argument, so a trailing "--root" falls through to
                // default and exits with 2. The pre-increment consumes the value, which keeps the
                // loop from reading it as an option.
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                // The invariant culture makes "1.5" parse alike on every machine. Zero, negative
                // numbers and NaN fail s > 0 and are reported as an incomplete option.
                case "--scale" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0:
                    scale = s;
                    i++;
                    break;
                case "--art":
                    sound = false;
                    break;
                case "--sound":
                    art = false;
                    break;
                case "--preview" when i + 1 < args.Length:
                    previewDir = args[++i];
                    break;
                case "--bounds":
                    bounds = true;
                    break;
                case "--check":
                    check = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"ArtGen: unknown or incomplete option '{args[i]}'\n");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // The upward search runs only without --root, but the check below applies to both, so a
        // mistyped --root is also refused before anything is written.
        root ??= FindRoot(Directory.GetCurrentDirectory());
        if (root is null || !Directory.Exists(Path.Combine(root, "content", "art", "src")))
        {
            Console.Error.WriteLine("ArtGen: content/art/src not found; run from the repository or pass --root");
            return 2;
        }

        var output = new OutputSet(root, check);
        int errors = 0;
        if (art)
        {
            errors += GenerateSprites(root, scale, bounds, output);
            errors += AppIcon.Write(root, output);
        }
        if (sound)
        {
            GenerateSounds(root, output);
        }
        // Needs the generators to have run, since a file is stale when no Write call named it. The
        // two flags keep a skipped kind out of the report.
        output.ReportStale(art, sound);
        // Finish gives 0 or 1 and errors is a count, so two bad sprites plus a failed check make
        // 3, which the return below reduces to 1.
        int failed = output.Finish() + errors;
        if (previewDir is not null)
        {
            // Render multiplies positions by scale but takes sizes from the PNG files themselves,
            // so it needs the same scale the sprites were rendered at.
            failed += Preview.Render(root, Path.GetFullPath(previewDir), scale);
        }
        return failed > 0 ? 1 : 0;
    }

    /// <summary>
    /// Returns the number of errors. Each source has its own try block, so a malformed SVG costs
    /// only its own outputs and the loop moves on to the next; exception types outside the filter
    /// still end the run.
    /// </summary>
    private static int GenerateSprites(string root, float scale, bool bounds, OutputSet output)
    {
        string srcRoot = Path.Combine(root, "content", "art", "src");
        string dstRoot = Path.Combine(root, "content", "sprites");
        int errors = 0;
        // Sorted because the file system promises no order; the log then reads the same from run
        // to run.
        var files = Directory.EnumerateFiles(srcRoot, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToList();
        Console.WriteLine($"Sprites (scale {scale.ToString(CultureInfo.InvariantCulture)}):");
        foreach (string file in files)
        {
            string rel = Path.GetRelativePath(srcRoot, file);
            // The source tree is mirrored without the extension: doors/oak.svg becomes
            // content/sprites/doors/oak, to which frame and variant suffixes and ".png" are added.
            string basePath = Path.Combine(dstRoot, Path.ChangeExtension(rel, null));
            try
            {
                SvgRasterizer.Source source = SvgRasterizer.Inspect(file);
                // Frames after the first of an animated source: <name>_01.png, _02.png, ... (the first is <name>.png).
                for (int frame = 1; frame < source.Frames; frame++)
                {
                    using SKBitmap frameBitmap = SvgRasterizer.Render(source, scale, frame);
                    // With Frames at 4 this loop writes _01, _02 and _03, and the unsuffixed file
                    // below is the fourth.
                    output.Write($"{basePath}_{frame:00}.png", SvgRasterizer.EncodePng(frameBitmap), $"{frameBitmap.Width}x{frameBitmap.Height} frame {frame}");
                }
                using SKBitmap bitmap = SvgRasterizer.Render(source, scale);
                string size = $"{bitmap.Width}x{bitmap.Height}";
                if (bounds && Highlight.ContentBounds(bitmap) is { } drawn)
                {
                    size += $" drawn ({drawn.Left},{drawn.Top})-({drawn.Right},{drawn.Bottom})";
                }
                output.Write(basePath + ".png", SvgRasterizer.EncodePng(bitmap), size);
                // Eight design pixels in output pixels, rounded up: 8 at scale 1, 12 at scale 1.5.
                int margin = (int)Math.Ceiling(8 * scale);
                // Checked only for sources with variants. At scale 1 in a bitmap 100 wide, a Right
                // of 92 passes and 93 warns. The warning is not added to errors, so it leaves the
                // exit code alone.
                if (source.Variants.Length > 0 && Highlight.ContentBounds(bitmap) is { } box
                    && (box.Left < margin || box.Top < margin || box.Right > bitmap.Width - margin || box.Bottom > bitmap.Height - margin))
                {
                    Console.WriteLine($"  warning: {rel}: the drawing ({box.Left},{box.Top})-({box.Right},{box.Bottom}) comes within {margin} px of the edge; its halo will be cut off");
                }
                // Variants are derived from the bitmap already rendered above, so later animation
                // frames get none.
                foreach (string variant in source.Variants)
                {
                    using SKBitmap? derived = variant switch
                    {
                        "hover" => Highlight.Hover(bitmap, scale),
                        "pressed" => Highlight.Pressed(bitmap),
                        _ => null,
                    };
                    // An unknown name counts as an error, yet the remaining variants are still
                    // written.
                    if (derived is null)
                    {
                        Console.WriteLine($"  error: {rel}: data-variants: unknown variant '{variant}' (known: hover, pressed)");
                        errors++;
                        continue;
                    }
                    output.Write($"{basePath}_{variant}.png", SvgRasterizer.EncodePng(derived), $"{derived.Width}x{derived.Height}");
                }
            }
            catch (Exception e) when (e is InvalidDataException or System.Xml.XmlException or IOException)
            {
                Console.WriteLine($"  error: {rel}: {e.Message}");
                errors++;
            }
        }
        return errors;
    }

    /// <summary>
    /// Unlike sprites, sounds have no per-item catch, so an exception from a generator ends the
    /// run.
    /// </summary>
    private static void GenerateSounds(string root, OutputSet output)
    {
        // Each name becomes a file name, so names must stay unique across the table and the lists
        // spread into it, or one sound would overwrite another.
        string dst = Path.Combine(root, "content", "sounds");
        (string Name, Func<float[]> Make, int Rate)[] sounds =
        [
            ("click", SoundEffects.Click, SoundEffects.Rate),
            ("pick_up", SoundEffects.PickUp, SoundEffects.Rate),
            ("combine", SoundEffects.Combine, SoundEffects.Rate),
            ("door_open", SoundEffects.DoorOpen, SoundEffects.Rate),
            ("door_locked", SoundEffects.DoorLocked, SoundEffects.Rate),
            ("success", SoundEffects.Success, SoundEffects.Rate),
            ("refuse", SoundEffects.Refuse, SoundEffects.Rate),
            ("page", SoundEffects.Page, SoundEffects.Rate),
            ("coin", HintSounds.Coin, HintSounds.Rate),
            ("hint", HintSounds.Hint, HintSounds.Rate),
            ("panel_open", MenuSounds.PanelOpen, MenuSounds.Rate),
            ("tutor_step", MenuSounds.TutorStep, MenuSounds.Rate),
            ("item_fly", MenuSounds.ItemFly, MenuSounds.Rate),
            ("music_house_loop", MusicLoop.Render, MusicLoop.Rate),
            .. StudySounds.All,
            .. LabSounds.All,
            .. LibrarySounds.All,
            .. ObservatorySounds.All,
        ];
        Console.WriteLine("Sounds:");
        foreach ((string name, Func<float[]> make, int rate) in sounds)
        {
            float[] samples = make();
            // The cast avoids integer division: 3969 samples at 44100 Hz print as 0.090 s, not 0.
            // A silent buffer has a level of negative infinity.
            string info = string.Format(CultureInfo.InvariantCulture, "{0:0.000} s, {1} Hz, peak {2:0.0} dBFS, rms {3:0.0} dBFS",
                (double)samples.Length / rate, rate, Signal.ToDb(Signal.Peak(samples)), Signal.ToDb(Signal.Rms(samples)));
            // The samples carry no rate of their own, so the table's rate must be the one the
            // generator used, or pitch and length would change.
            output.Write(Path.Combine(dst, name + ".wav"), WavFile.Encode(samples, rate), info);
        }
    }

    /// <summary>
    /// Tests the start folder itself, then each parent, and returns the nearest match. Past the top
    /// of the drive Parent is null, so the result is null.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "art", "src")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
