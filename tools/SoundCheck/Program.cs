/*
 * Runs the sound check from the command line: parses the options, loads the recording and turns
 * the findings into printed lines and an exit code. Clipping is checked first, in both modes. With
 * `--silent` only the peak level is tested after that and the log is not read. Otherwise the log's
 * effect starts and the recording go to `SoundAnalysis.CheckAll`, which asks back for each clip
 * through a caching local function. A finding sets `failed` instead of stopping the run, so one
 * run reports them all.
 */
using System.Globalization;

namespace Orrery.SoundCheck;

/// <summary>
/// Checks a recording of the game's sound device against the game's log: no clipped sample,
/// every sound effect the log names audible at its moment, or (with --silent) no sound at all.
/// </summary>
public static class Program
{
    private const string Usage = """
        SoundCheck: checks a recording of the game's sound against its log.

          dotnet run --project tools/SoundCheck -- --recording FILE --started TIME --log FILE --content DIR [--silent]

          --recording FILE   raw 16-bit little-endian interleaved samples (parec's s16le), or a .wav file
          --rate N           the raw recording's frame rate (default 44100)
          --channels N       its channels (default 2)
          --started TIME     wall time of the recording's first sample, "yyyy-MM-dd HH:mm:ss.fff" (local)
          --log FILE         the game's log file (orrery.log in the data folder)
          --content DIR      the content folder, to know each effect's own level
          --silent           the game was muted: the whole recording must be silent

        Exit code 0 when every check holds, 1 when one fails, 2 for bad arguments.
        """;

    public static int Main(string[] args)
    {
        string? recordingPath = null, started = null, logPath = null, content = null;
        int rate = 44100, channels = 2;
        var silent = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own `i` onto the value, so the loop does not read it as an option
            // next. When nothing follows, `i` stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--recording": recordingPath = Next(); break;
                    case "--rate": rate = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--channels": channels = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--started": started = Next(); break;
                    case "--log": logPath = Next(); break;
                    case "--content": content = Next(); break;
                    case "--silent": silent = true; break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown argument '{args[i]}'");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine($"sound check: {e.Message}\n{Usage}");
                return 2;
            }
        }
        // A muted run compares nothing with the log, so the recording alone is enough for it.
        if (recordingPath is null || (!silent && (started is null || logPath is null || content is null)))
        {
            Console.Error.WriteLine("sound check: --recording is needed, and --started, --log and --content unless --silent\n" + Usage);
            return 2;
        }

        // A WAV file carries its own rate and channel count, so `--rate` and `--channels` count
        // only for raw input.
        var recording = recordingPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? Recording.ReadWav(recordingPath)
            : Recording.ReadRaw(recordingPath, rate, channels);
        var failed = false;
        var clipped = recording.ClippedSamples();
        Console.WriteLine($"sound check: {recording.Seconds:0.0} s recorded, peak {recording.PeakDecibels():0.0} dBFS, {clipped} clipped samples");
        if (clipped > 0) failed = true;

        if (silent)
        {
            // The peak is the largest single sample, so one stray click is enough to fail. At the
            // -60 dBFS ceiling a sample of 32 passes (-60.2) and one of 33 fails (-59.9); digital
            // silence is minus infinity and passes.
            var peak = recording.PeakDecibels();
            if (peak > SoundAnalysis.SilenceCeiling)
            {
                Console.WriteLine($"sound check: muted, yet the recording reaches {peak:0.0} dBFS (above {SoundAnalysis.SilenceCeiling} dBFS)");
                failed = true;
            }
            else
            {
                Console.WriteLine("sound check: muted, and silent");
            }
            return failed ? 1 : 0;
        }

        // Uses the log's own time format, so both are wall times without a zone and can be
        // subtracted directly.
        var t0 = DateTime.ParseExact(started!, SoundStart.TimeFormat, CultureInfo.InvariantCulture);
        var starts = SoundStart.FromLog(File.ReadLines(logPath!));
        // An empty list would leave nothing to fail and so pass, which is why it counts as a
        // failure here.
        if (starts.Count == 0)
        {
            Console.WriteLine("sound check: the log names no sound effect");
            return 1;
        }
        // `CheckAll` asks for every effect's clip at each of its 61 trial shifts, so without this
        // cache the same files would be read over and over. Keys are the clip paths as the log
        // writes them, relative to the content folder.
        var clips = new Dictionary<string, Recording>(StringComparer.Ordinal);
        Recording ClipOf(string clip) => clips.TryGetValue(clip, out var c) ? c : clips[clip] = Recording.ReadWav(Path.Combine(content!, clip));
        var (shift, results) = SoundAnalysis.CheckAll(recording, t0, starts, ClipOf);
        // A positive shift means the best match came from taking the first sample as later than
        // `--started`: 0.02 prints as 20 ms.
        Console.WriteLine($"sound check: the recording's clock is {shift * 1000:0} ms off the log's");
        foreach (var r in results)
        {
            Console.WriteLine($"  {r.AtSeconds,6:0.00} s  {r.Start.Clip,-26} expected {r.ExpectedDecibels,6:0.0} dBFS, heard {r.HeardDecibels,6:0.0}  {(r.Heard ? "ok" : "NOT HEARD")}");
            // An effect whose moment lies outside the recording also comes back as not heard, so a
            // recording cut short fails here.
            if (!r.Heard) failed = true;
        }
        // The success text can speak for clipping as well, because `failed` still holds the result
        // of the earlier clipping check.
        Console.WriteLine(failed ? "sound check: failed" : $"sound check: all {starts.Count} effects heard, nothing clipped");
        return failed ? 1 : 0;
    }
}
