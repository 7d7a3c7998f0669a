/*
 * Runs the game and a bare drawing program as child processes, reads the per-frame figures they
 * save and prints a comparison against goals. Run picks the rooms, builds the scenarios, has
 * Runner record what each windowed one draws and then starts the timed passes. Summarise reduces a
 * run to one Figures, and Report takes medians across runs. Scenario names link recordings,
 * results and report rows, so they must be unique, and Report finds its goal rows by how the names
 * begin. A BenchFailure during the runs ends them with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orrery.Desktop;
using Orrery.Engine.Content;

namespace Orrery.Bench.Frames;

/// <summary>
/// Runs every scenario several times, the game and the bare program one after the other in the
/// same pass, and prints each figure as the median of the runs with the first frames left out.
/// </summary>
internal static partial class Orchestrator
{
    /// <summary>
    /// TimeToLine looks for this text in the console output of both programs. If either program
    /// words it differently, the start-up measurement fails even though the child exits with 0.
    /// </summary>
    private const string StartupLine = "First frame drawn";

    /// <summary>
    /// Stress has the form SCENE:TIMES. Multisample affects just the window flags passed to the
    /// bare program; the game learns of it through --msaa in GameArgs, so the two must be set
    /// together for a fair comparison.
    /// </summary>
    private sealed record Scenario(string Name, bool Windowed, string[] GameArgs, string? Stress = null, bool Multisample = false);

    /// <summary>
    /// EntryMax is NaN for a run with no scene switch among its counted frames. Median skips such
    /// values and the table shows a dash when none are left.
    /// </summary>
    private sealed record Figures(double P50, double P99, double Max, double AllocMean, double AllocMax, double PeakMiB, double EntryMax);

    private sealed class Options
    {
        public int Runs = 5;
        public int Skip = 120;
        public int IdleFrames = 600;
        public string? Out;
        public string? StressRoom;
        public string? GoalRoom;
        public bool NoStress;
        public string Script = "tests/walkthroughs/slice.script";
        public string? Only;
        public bool Quick;
    }

    public static int Run(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": o.Runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--skip": o.Skip = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": o.IdleFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": o.Out = args[++i]; break;
                case "--stress-room": o.StressRoom = args[++i]; break;
                case "--goal-room": o.GoalRoom = args[++i]; break;
                case "--no-stress": o.NoStress = true; break;
                case "--script": o.Script = args[++i]; break;
                // Options apply in the order given: "--quick --runs 3" ends with three runs,
                // "--runs 3 --quick" with one.
                case "--quick": o.Runs = 1; o.IdleFrames = 300; o.Quick = true; break;
                case "--only": o.Only = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}' (see docs/performance.md)");
                    return 2;
            }
        }

        // The rerun gets the original arguments, and xvfb-run sets DISPLAY for it, so the second
        // process passes this check and does the work.
        if (!HasDisplay()) return RerunOnVirtualDisplay(args);

        var repo = RepoRoot();
        // For a binary in bin/Release/net10.0 the parent folder is named Release, so the game and
        // the bare program are taken from the same configuration as the benchmark.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        var gameDll = Path.Combine(repo, "src/Orrery/bin", config, "net10.0/Orrery.dll");
        var bareDll = Path.Combine(repo, "bench/Orrery.Bare/bin", config, "net10.0/Orrery.Bare.dll");
        foreach (var f in new[] { gameDll, bareDll })
        {
            if (File.Exists(f)) continue;
            Console.Error.WriteLine($"'{f}' is missing: build the solution in {config} first");
            return 2;
        }
        var content = Path.Combine(repo, "content");
        var buildList = new ContentLibrary(content).BuildList;
        // Leaves out the first scene of the build list, the start-up scene. The menu after it
        // stays in and gets idle scenarios of its own.
        var rooms = buildList.Skip(1).ToList();
        // The sort is stable, so among rooms with equal sprite counts the earliest in the build
        // list wins. With no rooms the result is null and the stress scenarios are left out.
        var stressRoom = o.StressRoom ?? rooms.OrderByDescending(r => SpriteCount(content, r)).FirstOrDefault();
        var script = Path.Combine(repo, o.Script);
        // The room the idle goal speaks of: the first the walkthrough plays in after the menus.
        var goalRoom = o.GoalRoom ?? FirstRoomPlayed(script, buildList) ?? stressRoom;
        var work = Directory.CreateTempSubdirectory("orrery-frames-").FullName;
        var bench = new Runner(work, gameDll, bareDll);

        Console.WriteLine($"Frame benchmark ({config}, {o.Runs} runs, first {o.Skip} frames left out, {Environment.ProcessorCount} cores, {GlInfo()})");
        Console.WriteLine($"Scenes: {string.Join(", ", buildList)}; room multiplied: {stressRoom ?? "none"}; idle goal: {goalRoom ?? "none"}; playing: {o.Script}");
        // The skipped frames are added on top, so the defaults draw 120 + 600 = 720 frames and 600
        // are counted. The stress runs below draw 120 + 60 = 180.
        var idleArgs = new[] { "--frames", (o.Skip + o.IdleFrames).ToString(CultureInfo.InvariantCulture), "--uncapped" };
        // Rooms full of copies draw slowly in software; fewer frames tell as much.
        var stressArgs = new[] { "--frames", (o.Skip + Math.Max(60, o.IdleFrames / 10)).ToString(CultureInfo.InvariantCulture), "--uncapped" };
        var scenarios = new List<Scenario>();
        foreach (var windowed in new[] { true, false })
        {
            var where = windowed ? "window" : "headless";
            foreach (var room in rooms) scenarios.Add(new($"idle {room} ({where})", windowed, [.. idleArgs, "--start-scene", room]));
            if (stressRoom is not null && !o.NoStress)
                // Quick (CI): a hundred copies only headless; drawn in software they take minutes.
                foreach (var times in o.Quick && windowed ? new[] { 10 } : new[] { 10, 100 })
                    scenarios.Add(new($"idle {stressRoom} x{times} ({where})", windowed, [.. stressArgs, "--start-scene", stressRoom], $"{stressRoom}:{times}"));
            scenarios.Add(new($"playing ({where})", windowed, ["--script", script, "--uncapped"]));
            // What multisampling costs, measured rather than guessed: the idle goal's room with it on.
            if (windowed && goalRoom is not null)
                scenarios.Add(new($"idle {goalRoom} msaa (window)", true, [.. idleArgs, "--start-scene", goalRoom, "--msaa"], Multisample: true));
        }

        // The goals' rows name these; a partial run leaves the rest out.
        if (o.Only is not null) scenarios.RemoveAll(s => !s.Name.Contains(o.Only, StringComparison.Ordinal) && !s.Name.StartsWith("playing", StringComparison.Ordinal));
        try
        {
            // What the bare program draws: recorded once from the game, before anything is timed.
            var startupDraws = bench.Record("startup", ["--frames", "1"], null);
            var draws = new Dictionary<string, string>();
            // Headless scenarios have no bare counterpart, so they need no recording. Recording
            // happens in runs of its own, which keeps its cost out of the timed frames.
            foreach (var s in scenarios.Where(s => s.Windowed)) draws[s.Name] = bench.Record(s.Name, s.GameArgs, s.Stress);

            // The bare program gets the flags the game's own window code computes, so both open
            // the same kind of window. Start-up is measured with the frame cap because GameStartup
            // does not pass --uncapped, while the scenarios do.
            var gameFlags = (int)DesktopWindow.CreationFlags(capFrameRate: true);
            int Uncapped(Scenario s) => (int)DesktopWindow.CreationFlags(capFrameRate: false, multisample: s.Multisample);
            var startGame = new List<double>();
            var startBare = new List<double>();
            var game = scenarios.ToDictionary(s => s.Name, _ => new List<Figures>());
            var bare = scenarios.Where(s => s.Windowed).ToDictionary(s => s.Name, _ => new List<Figures>());
            for (var run = 1; run <= o.Runs; run++)
            {
                Console.Write($"run {run}/{o.Runs}:");
                startGame.Add(bench.GameStartup());
                startBare.Add(bench.BareStartup(startupDraws, gameFlags));
                Console.Write(" start-up");
                // Each scenario's game and bare runs are neighbours in time, so a slow spell of
                // the machine is likely to touch both sides of the ratio.
                foreach (var s in scenarios)
                {
                    game[s.Name].Add(Summarise(bench.Game(s.GameArgs, s.Windowed, s.Stress), o.Skip));
                    if (s.Windowed) bare[s.Name].Add(Summarise(bench.Bare(draws[s.Name], Uncapped(s)), o.Skip));
                    Console.Write('.');
                }
                Console.WriteLine();
            }
            var report = Report(o, scenarios, startGame, startBare, game, bare, goalRoom);
            Console.Write(report);
            if (o.Out is not null) File.WriteAllText(o.Out, report);
            return 0;
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Report(Options o, List<Scenario> scenarios, List<double> startGame, List<double> startBare,
        Dictionary<string, List<Figures>> game, Dictionary<string, List<Figures>> bare, string? goalRoom)
    {
        var sb = new StringBuilder();
        // Two decimals below 10 and one from there on: 9.5 prints as 9.50 and 16.67 as 16.7.
        static string Ms(double v) => v.ToString(v < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture);
        // A zero or NaN divisor fails the comparison and prints a dash instead of an infinite or
        // meaningless ratio.
        static string X(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";
        static string N(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        // Each column gets its own median, so the figures in one row may come from different runs.
        Figures Med(List<Figures> list) => new(
            Median(list.Select(f => f.P50)), Median(list.Select(f => f.P99)), Median(list.Select(f => f.Max)),
            Median(list.Select(f => f.AllocMean)), Median(list.Select(f => f.AllocMax)), Median(list.Select(f => f.PeakMiB)), Median(list.Select(f => f.EntryMax)));

        sb.AppendLine();
        sb.AppendLine("frame times in ms (game / bare / ratio), managed bytes allocated per frame on the game thread (mean, max), peak resident MiB");
        sb.AppendLine($"{"scenario",-34} {"p50",-20} {"p99",-20} {"max",-20} {"alloc B/frame",-16} {"peak MiB",-18} {"entry max",9}");
        foreach (var s in scenarios)
        {
            var g = Med(game[s.Name]);
            var b = bare.TryGetValue(s.Name, out var bl) ? Med(bl) : null;
            string Col(double gv, double? bv) => bv is { } v ? $"{Ms(gv)} / {Ms(v)} / {X(gv, v)}" : Ms(gv);
            sb.AppendLine($"{s.Name,-34} {Col(g.P50, b?.P50),-20} {Col(g.P99, b?.P99),-20} {Col(g.Max, b?.Max),-20} {N(g.AllocMean, "0") + ", " + N(g.AllocMax, "0"),-16} {(b is null ? N(g.PeakMiB, "0") : $"{N(g.PeakMiB, "0")} / {N(b.PeakMiB, "0")} / {X(g.PeakMiB, b.PeakMiB)}"),-18} {(double.IsNaN(g.EntryMax) ? "-" : Ms(g.EntryMax)),9}");
        }

        var sg = Median(startGame);
        var sbare = Median(startBare);
        var hallName = goalRoom ?? "";
        // The space after the room name stops "Hall" from matching "Hall2", and the null Stress
        // test leaves out the multiplied rooms. The msaa variant begins the same way but is added
        // later than the plain scenario, so the plain one is found first. Without a goal room
        // nothing matches and the idle row is omitted.
        var idle = scenarios.FirstOrDefault(s => s.Windowed && s.Stress is null && s.Name.StartsWith($"idle {hallName} ", StringComparison.Ordinal));
        var playW = scenarios.First(s => s.Windowed && s.Name.StartsWith("playing", StringComparison.Ordinal));
        var playH = scenarios.First(s => !s.Windowed && s.Name.StartsWith("playing", StringComparison.Ordinal));
        var idleH = scenarios.FirstOrDefault(s => !s.Windowed && s.Stress is null && s.Name.StartsWith($"idle {hallName} ", StringComparison.Ordinal));
        sb.AppendLine();
        sb.AppendLine("measure                                        game         bare      ratio   goal");
        sb.AppendLine($"{"start-up (process start to first drawn frame)",-46} {Ms(sg) + " ms",-12} {Ms(sbare) + " ms",-9} {X(sg, sbare),-7} <= 1.5x");
        if (idle is not null)
        {
            var g = Med(game[idle.Name]);
            var b = Med(bare[idle.Name]);
            sb.AppendLine($"{"idle frame p50, " + hallName,-46} {Ms(g.P50) + " ms",-12} {Ms(b.P50) + " ms",-9} {X(g.P50, b.P50),-7} <= 1.1x");
        }
        var pw = Med(game[playW.Name]);
        var pb = Med(bare[playW.Name]);
        // Idle takes the worst single frame, windowed or headless, so one allocating frame is
        // enough to miss the goal. Playing takes the mean, the higher of the two modes. Without an
        // idle scenario for the goal room the idle figure is NaN.
        var allocIdle = idle is null ? double.NaN : Math.Max(Med(game[idle.Name]).AllocMax, idleH is null ? 0 : Med(game[idleH.Name]).AllocMax);
        var allocPlay = Math.Max(pw.AllocMean, Med(game[playH.Name]).AllocMean);
        sb.AppendLine($"{"allocated per frame, idle (max) / playing (mean)",-46} {N(allocIdle, "0") + " / " + N(allocPlay, "0") + " B",-12} {"",-9} {"",-7} 0 B");
        sb.AppendLine($"{"longest frame while playing (room entries)",-46} {Ms(pw.Max) + " ms (" + Ms(pw.EntryMax) + ")",-12} {Ms(pb.Max) + " ms",-9} {"",-7} <= 33 ms");
        sb.AppendLine($"{"peak memory, windowed walkthrough",-46} {N(pw.PeakMiB, "0") + " MiB",-12} {N(pb.PeakMiB, "0") + " MiB",-9} {X(pw.PeakMiB, pb.PeakMiB),-7} <= 1.3x");
        return sb.ToString();
    }

    /// <summary>
    /// FrameMs and AllocatedBytes have one entry per frame in the same order, so the same skip fits
    /// both. A run no longer than the skipped part throws, since no frames would be left to
    /// summarise.
    /// </summary>
    private static Figures Summarise(RunStats stats, int skip)
    {
        var frames = stats.FrameMs.Skip(skip).ToArray();
        var alloc = stats.AllocatedBytes.Skip(skip).ToArray();
        if (frames.Length == 0) throw new BenchFailure($"A run drew only {stats.FrameMs.Count} frames, not more than the {skip} left out");
        // The frame that switched scenes and the two after it count as the room entry: a switch at
        // frame 200 looks at 200, 201 and 202. Indices in the skipped part or past the end are
        // dropped. Overlapping windows do no harm because just the maximum is used.
        var entries = stats.SceneSwitchFrames
            .SelectMany(s => Enumerable.Range(s, 3))
            .Where(i => i >= skip && i < stats.FrameMs.Count)
            .Select(i => stats.FrameMs[i]).ToArray();
        return new Figures(Percentile(frames, 50), Percentile(frames, 99), frames.Max(), alloc.Average(), alloc.Max(),
            stats.PeakBytes / 1024.0 / 1024.0, entries.Length > 0 ? entries.Max() : double.NaN);
    }

    /// <summary>
    /// Nearest rank, rounded up: with 10 frames p99 gives 9.9, then 10, then index 9, the slowest
    /// frame. Short runs therefore show the same value for p99 and max. The array must not be
    /// empty.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// NaN values are left out before sorting, and the result is NaN when none remain. An even
    /// count averages the middle pair: 1, 2, 4 and 8 give 3.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The first scene a script expects that is neither the start-up scene nor the one after it (the menu).</summary>
    private static string? FirstRoomPlayed(string script, IReadOnlyList<string> buildList)
    {
        // A missing script yields null, and the caller then falls back to the stress room as the
        // goal room.
        if (!File.Exists(script)) return null;
        foreach (var line in File.ReadLines(script))
        {
            // Text after # is a comment, so "expect scene Room1 # note" still splits into exactly
            // the three words needed.
            var words = line.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 3 || words[0] != "expect" || words[1] != "scene") continue;
            // An unknown scene gives -1 and fails the same test that rules out the first two
            // entries, so the search goes on with the next line.
            var index = buildList.ToList().IndexOf(words[2]);
            if (index >= 2) return words[2];
        }
        return null;
    }

    /// <summary>
    /// Counts occurrences in the scene's text, not loaded objects, so sprites that a template
    /// brings in are not counted. A scene without a file counts as 0 and sorts last.
    /// </summary>
    private static int SpriteCount(string content, string scene)
    {
        var file = Directory.EnumerateFiles(Path.Combine(content, "scenes"), scene + ".scene.json", SearchOption.AllDirectories).FirstOrDefault();
        return file is null ? 0 : SpriteRendererPattern().Matches(File.ReadAllText(file)).Count;
    }

    /// <summary>
    /// The quotes are part of the pattern, so a longer name that merely contains the word does not
    /// match. The source generator supplies the body, which is why the enclosing class is partial.
    /// </summary>
    [GeneratedRegex("\"SpriteRenderer\"")]
    private static partial Regex SpriteRendererPattern();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orrery.slnx"))) return dir.FullName;
        throw new BenchFailure("The source tree (Orrery.slnx) was not found above the benchmark");
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Without a display the whole benchmark runs again on one virtual display, shared by every run.</summary>
    private static int RerunOnVirtualDisplay(string[] args)
    {
        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        // The option -a lets xvfb-run choose a free display number. The host executable comes
        // next, then this program's assembly, then the original arguments, so the program is
        // expected to run under the dotnet host.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath ?? "dotnet", typeof(Program).Assembly.Location }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("No display and no xvfb-run: install xvfb or run under a display");
            return 2;
        }
    }

    private static string GlInfo()
    {
        var sw = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        return $"display {Environment.GetEnvironmentVariable("DISPLAY")}{(sw is null ? "" : ", LIBGL_ALWAYS_SOFTWARE=" + sw)}";
    }

    /// <summary>
    /// Stands for an expected failure that ends the benchmark. Run prints just its message, so the
    /// message has to explain the problem without a stack trace.
    /// </summary>
    internal sealed class BenchFailure(string message) : Exception(message);

    /// <summary>Starts the runs: the game in a child of this benchmark, the bare program, the shipped executable for start-up.</summary>
    private sealed class Runner(string work, string gameDll, string bareDll)
    {
        private int _serial;
        private readonly string _dotnet = Environment.ProcessPath ?? "dotnet";
        private readonly string _self = typeof(Program).Assembly.Location;

        /// <summary>
        /// The counter gives each call a new name, such as 001-draws and then 002-data. Each run so
        /// gets its own data folder and does not start from progress or settings saved by an
        /// earlier one.
        /// </summary>
        private string Fresh(string what) => Path.Combine(work, $"{Interlocked.Increment(ref _serial):000}-{what}");

        /// <summary>
        /// Arguments before "--" are for this program's child mode and those after it for the game.
        /// The path is returned once the child has exited with 0, so the recording is complete when
        /// it is replayed.
        /// </summary>
        public string Record(string name, string[] gameArgs, string? stress)
        {
            var file = Fresh("draws");
            var args = new List<string> { _self, "child", "--record", file };
            if (stress is not null) args.AddRange(["--stress", stress]);
            args.AddRange(["--", "--data-dir", Fresh("data"), .. gameArgs]);
            Start(args, $"recording '{name}'");
            return file;
        }

        public RunStats Game(string[] gameArgs, bool windowed, string? stress)
        {
            var file = Fresh("stats");
            var args = new List<string> { _self, "child", "--stats", file };
            if (stress is not null) args.AddRange(["--stress", stress]);
            args.AddRange(["--", "--data-dir", Fresh("data"), .. gameArgs]);
            // Being added last, the option lands after "--" and so reaches the game, not the child
            // mode, which would reject it.
            if (!windowed) args.Add("--headless");
            Start(args, "game run");
            return RunStats.Load(file);
        }

        public RunStats Bare(string draws, int flags)
        {
            var file = Fresh("stats");
            Start([bareDll, "--draws", draws, "--flags", flags.ToString(CultureInfo.InvariantCulture), "--stats", file], "bare run");
            return RunStats.Load(file);
        }

        // The line that says so is an information line: shown on the console with --verbose.
        public double GameStartup() => TimeToLine([gameDll, "--frames", "1", "--verbose", "--data-dir", Fresh("data")], "game start-up");

        public double BareStartup(string draws, int flags) =>
            TimeToLine([bareDll, "--startup", "--draws", draws, "--flags", flags.ToString(CultureInfo.InvariantCulture)], "bare start-up");

        /// <summary>
        /// Both streams are read in the background, because a child blocks once a pipe nobody reads
        /// is full. The handlers can run at the same time on different threads, hence the lock.
        /// WaitForExit without a timeout also waits for the remaining output, so the failure
        /// message holds all of it except the INFO lines.
        /// </summary>
        private void Start(List<string> args, string what)
        {
            using var p = Launch(args);
            var output = new StringBuilder();
            p.OutputDataReceived += (_, e) => { lock (output) if (e.Data is not null && !e.Data.Contains(" INFO ", StringComparison.Ordinal)) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { lock (output) if (e.Data is not null) output.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new BenchFailure($"The {what} failed (exit code {p.ExitCode}):\n{output}");
        }

        /// <summary>Milliseconds from starting the process to the line saying its first frame was drawn.</summary>
        private double TimeToLine(List<string> args, string what)
        {
            // Starting the clock before the launch includes process creation and runtime start-up
            // in the figure.
            var clock = Stopwatch.StartNew();
            using var p = Launch(args);
            double seen = double.NaN;
            // The NaN test keeps the time of the first matching line; later ones are ignored. The
            // child still runs to its end, and a non-zero exit code discards the time.
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null && double.IsNaN(seen) && e.Data.Contains(StartupLine, StringComparison.Ordinal)) seen = clock.Elapsed.TotalMilliseconds;
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0 || double.IsNaN(seen)) throw new BenchFailure($"The {what} failed (exit code {p.ExitCode}) or never said '{StartupLine}'");
            return seen;
        }

        /// <summary>
        /// The first argument is the assembly for the dotnet host to run. ArgumentList passes each
        /// entry as one argument, so paths and script names with spaces need no quoting.
        /// </summary>
        private Process Launch(List<string> args)
        {
            var info = new ProcessStartInfo(_dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            return Process.Start(info) ?? throw new BenchFailure($"Cannot start {_dotnet}");
        }
    }
}
