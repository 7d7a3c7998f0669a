using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orrery.Platform.Storage;

namespace Orrery.Desktop.Tests;

/// <summary>
/// The crash harness: the shipped game played by the monkey in a child process, killed with
/// SIGKILL at a random moment, then checked — the saved game opens without damage, holds every
/// change the store acknowledged, and is exactly a state the game passed through (batches whole,
/// nothing reordered, nothing half-applied). Each lane keeps its data folder, so every run starts
/// from the wreck of the one before. ORRERY_CRASH_RUNS (runs per lane) and ORRERY_CRASH_LANES
/// make it a long run by hand; CI runs the short default.
/// </summary>
public sealed class GameCrashTests
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");

    [Fact]
    public void Killed_at_random_moments_the_game_keeps_every_acknowledged_change_in_a_state_it_passed_through()
    {
        var lanes = Setting("ORRERY_CRASH_LANES", 3);
        var runs = Setting("ORRERY_CRASH_RUNS", 2);
        using var root = new TempFolder();
        var results = new ConcurrentBag<(int Changes, int Acked, int Lost)>();
        var clock = Stopwatch.StartNew();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = Path.Combine(root.Path, $"lane{lane}");
            var random = new Random(lane * 7919 + 5);
            var state = new Dictionary<string, object>(StringComparer.Ordinal);
            for (var run = 0; run < runs; run++)
            {
                var lines = PlayAndKill(folder, random.Next(), random.Next(8) == 0 ? random.Next(0, 400) : random.Next(600, 2500));
                state = Verify(folder, state, lines, $"lane {lane} run {run}", out var result);
                results.Add(result);
            }
        });

        var all = results.ToList();
        Assert.Equal(lanes * runs, all.Count);
        // The kills must have landed while the game was changing its store, or nothing was tested.
        Assert.True(all.Count(r => r.Acked > 0) >= all.Count / 2, string.Join(", ", all));
        Console.WriteLine($"Game crash harness: {all.Count} kills in {clock.Elapsed.TotalSeconds:0.0} s, {all.Sum(r => r.Changes)} changes traced, " +
            $"{all.Sum(r => r.Acked)} acknowledged, 0 acknowledged lost, {all.Sum(r => r.Lost)} unacknowledged not on the disk");
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>Starts the child, kills it <paramref name="afterMs"/> after it started (SIGKILL: nothing of it runs on), and returns its whole lines.</summary>
    private static List<string> PlayAndKill(string folder, int seed, int afterMs)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(GameCrashChild).Assembly.Location);
        info.ArgumentList.Add(GameCrashChild.Mode);
        info.ArgumentList.Add(ContentFolder);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        var output = new StringBuilder();
        var opened = new ManualResetEventSlim();
        var reading = Task.Run(() =>
        {
            var buffer = new char[8192];
            int read;
            while ((read = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (output) output.Append(buffer, 0, read);
                opened.Set();
            }
        });
        var errors = child.StandardError.ReadToEndAsync();
        // Most kills land in play; some before the store has even opened.
        if (afterMs >= 600) opened.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(afterMs);
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already ended: its error output says why.
        }
        child.WaitForExit();
        reading.Wait();
        var text = output.ToString();
        // A line cut off by the kill is not a line.
        var complete = text[..(text.LastIndexOf('\n') + 1)];
        var lines = complete.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.True(child.ExitCode != 0 || lines.Count > 0, "the child ended by itself: " + errors.Result);
        return lines;
    }

    /// <summary>
    /// Checks the saved game against the trace and returns what it holds (the next run's start).
    /// The states the game passed through are the start plus each prefix of the changes, cut only
    /// between whole queue entries (sessions and sequence numbers in order).
    /// </summary>
    private static Dictionary<string, object> Verify(string folder, Dictionary<string, object> start, List<string> lines, string run, out (int, int, int) result)
    {
        var groups = new List<(int Session, long Sequence, List<string[]> Changes)>();
        (int Session, long Sequence) acked = (0, 0);
        foreach (var line in lines)
        {
            var f = line.Split(' ');
            switch (f[0])
            {
                case "OPEN":
                    Assert.True(f[2] is nameof(StoreOpenOutcome.Opened) or nameof(StoreOpenOutcome.Created), $"{run}: the store opened as {f[2]}");
                    break;
                case "A":
                    var a = (int.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture));
                    if (a.CompareTo(acked) > 0) acked = a;
                    break;
                case "C":
                    var key = (int.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture));
                    if (groups.Count == 0 || (groups[^1].Session, groups[^1].Sequence) != key) groups.Add((key.Item1, key.Item2, []));
                    groups[^1].Changes.Add(f);
                    break;
            }
        }

        var db = Path.Combine(folder, "prefs.db");
        Dictionary<string, object> actual;
        if (!File.Exists(db))
        {
            Assert.True(groups.All(g => (g.Session, g.Sequence).CompareTo(acked) > 0), $"{run}: acknowledged changes but no saved game");
            actual = new Dictionary<string, object>(StringComparer.Ordinal);
        }
        else
        {
            using var store = SqlitePreferenceStore.Open(db);
            Assert.True(store.OpenReport.Outcome is StoreOpenOutcome.Opened, $"{run}: {store.OpenReport}");
            actual = new Dictionary<string, object>(store.Snapshot(), StringComparer.Ordinal);
        }

        // Every acknowledged change must be in; any state from there on is one the game passed through.
        var lastAcked = groups.FindLastIndex(g => (g.Session, g.Sequence).CompareTo(acked) <= 0);
        var state = new Dictionary<string, object>(start, StringComparer.Ordinal);
        int? at = lastAcked < 0 && Same(state, actual) ? -1 : null;
        for (var g = 0; g < groups.Count && at is null; g++)
        {
            foreach (var change in groups[g].Changes) Apply(state, change);
            if (g >= lastAcked && Same(state, actual)) at = g;
        }
        Assert.True(at is not null, $"{run}: the saved game ({actual.Count} keys) is no state the game passed through at or after the acknowledged {acked} ({groups.Count} change groups traced, {lastAcked + 1} acknowledged)");
        var changes = groups.Sum(g => g.Changes.Count);
        var ackedChanges = groups.Where(g => (g.Session, g.Sequence).CompareTo(acked) <= 0).Sum(g => g.Changes.Count);
        result = (changes, ackedChanges, groups.Skip(at!.Value + 1).Sum(g => g.Changes.Count));
        return actual;
    }

    private static void Apply(Dictionary<string, object> state, string[] f)
    {
        string Text(string b64) => Encoding.UTF8.GetString(Convert.FromBase64String(b64));
        switch (f[3])
        {
            case "x": state.Clear(); break;
            case "d": state.Remove(Text(f[4])); break;
            case "i": state[Text(f[4])] = int.Parse(f[5], CultureInfo.InvariantCulture); break;
            case "f": state[Text(f[4])] = BitConverter.Int32BitsToSingle(int.Parse(f[5], CultureInfo.InvariantCulture)); break;
            case "s": state[Text(f[4])] = Text(f[5]); break;
            default: throw new InvalidDataException(string.Join(' ', f));
        }
    }

    private static bool Same(Dictionary<string, object> a, Dictionary<string, object> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && (p.Value, v) switch
        {
            (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
            var (x, y) => x.Equals(y),
        });

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}
