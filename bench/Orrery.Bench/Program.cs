/*
 * Times single preference changes on the calling thread, and how long each takes to be committed,
 * then prints one table row per scenario. Main runs the scenarios in turn inside a temporary
 * folder and deletes that folder at the end, even after an exception. Each scenario method returns
 * raw samples in a Result, which Report reduces to percentiles. The background scenario pairs
 * commits with changes through the store's sequence numbers, so its warm-up has to be flushed
 * before the numbering is captured. DiskLoad lives from just before the timed loop until the
 * scenario method returns.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Platform.Storage;

namespace Orrery.Bench;

/// <summary>
/// Measures what a change to the preference store costs the game thread and how long it takes to
/// become durable, on an idle disk and while another thread keeps the same disk busy with synced
/// writes. A synchronous commit per change is measured alongside for comparison.
/// Usage: Orrery.Bench [--changes N] [--dir FOLDER]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var changes = 3000;
        string? dir = null;
        // The bound stops one short of the end so that args[++i] has an element to read. An option
        // given last, without a value, is ignored and its default stays.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--changes") changes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--dir") dir = args[++i];
        }
        var root = Path.Combine(dir ?? Path.GetTempPath(), "orrery-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        try
        {
            Console.WriteLine($"Preference store benchmark: {changes} changes, one per millisecond, in '{root}'");
            Console.WriteLine($"{"scenario",-44} {"set p50",9} {"set p99",9} {"set max",9} {">0.1 ms",8} {"durable p50",12} {"durable p99",12} {"durable max",12} {"commits",8}");
            Report("in-memory store (noise floor of the harness)", MemoryOnly(changes));
            Report("background writer, idle disk", Background(root, changes, load: false));
            Report("background writer, disk under load", Background(root, changes, load: true));
            // Each synchronous change waits for its own commit, so a tenth of the changes is run,
            // with a floor of 100: 3000 gives 300 and 500 gives 100.
            var few = Math.Max(100, changes / 10);
            Report("sync commit per change (reference), idle", Synchronous(root, few, load: false));
            Report("sync commit per change (reference), load", Synchronous(root, few, load: true));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A null DurableMillis makes Report print dashes in the durable and commit columns, and a null
    /// LoadNote drops the extra line below the row.
    /// </summary>
    private sealed record Result(double[] SetMicros, double[]? DurableMillis, long Commits, string? LoadNote);

    private static Result Background(string root, int changes, bool load)
    {
        var path = Path.Combine(root, $"bg-{load}.db");
        using var store = SqlitePreferenceStore.Open(path);
        var setMicros = new double[changes];
        var stamps = new long[changes + 1];
        var durableMillis = new double[changes];
        long firstSequence = 0, acknowledged = 0, commits = 0;
        // The reported number is taken to cover every change up to it, so one commit can settle
        // several. With firstSequence 201, acknowledged 200 and durable 203, slots 0, 1 and 2 all
        // get the same end time. This relies on each timed change taking exactly one sequence
        // number.
        store.Committed += durable =>
        {
            var now = Stopwatch.GetTimestamp();
            commits++;
            for (var s = Math.Max(acknowledged + 1, firstSequence); s <= durable && s - firstSequence < changes; s++)
            {
                durableMillis[s - firstSequence] = Stopwatch.GetElapsedTime(stamps[s - firstSequence], now).TotalMilliseconds;
            }
            acknowledged = durable;
        };

        // The warm-up keeps first-use costs out of the samples. Without the flush, warm-up changes
        // could commit during the timed loop and be counted in commits.
        for (var i = 0; i < 200; i++) store.SetInt("warmup" + (i % 10), i);
        store.Flush();
        firstSequence = store.LastSequence + 1;
        acknowledged = store.LastSequence;
        commits = 0;

        using var disk = load ? new DiskLoad(root) : null;
        // Deadlines advance by a fixed millisecond from the start, not from the end of the last
        // change. After a 3 ms stall the next changes therefore run back to back until the
        // schedule is caught up.
        var next = Stopwatch.GetTimestamp();
        for (var i = 0; i < changes; i++)
        {
            next += Stopwatch.Frequency / 1000;
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
            var start = Stopwatch.GetTimestamp();
            // The stamp has to be stored before the change is made, because the commit handler may
            // read this slot as soon as the store has the change.
            stamps[i] = start;
            Change(store, i);
            setMicros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // The last changes need their commits before the result is built; slots the handler has
        // not filled would still be zero and pull the durable percentiles down.
        store.Flush();
        return new Result(setMicros, durableMillis, commits, disk?.Describe());
    }

    /// <summary>The same pacing and timing around a plain dictionary store: what the machine itself adds.</summary>
    private static Result MemoryOnly(int changes)
    {
        var store = new MemoryPreferenceStore();
        var micros = new double[changes];
        for (var i = 0; i < 200; i++) Change(store, i);
        var next = Stopwatch.GetTimestamp();
        for (var i = 0; i < changes; i++)
        {
            next += Stopwatch.Frequency / 1000;
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
            var start = Stopwatch.GetTimestamp();
            Change(store, i);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return new Result(micros, null, 0, null);
    }

    private static Result Synchronous(string root, int changes, bool load)
    {
        var path = Path.Combine(root, $"sync-{load}.db");
        // With pooling off, disposing the connection closes the database file, so Main can delete
        // the folder afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // In WAL mode with synchronous=FULL, SQLite syncs the log at each commit, so a change is
        // durable once Commit returns. The table is created without IF NOT EXISTS and needs a new
        // database file, hence the load flag in the file name.
        foreach (var pragma in new[] { "PRAGMA journal_mode=WAL", "PRAGMA synchronous=FULL", "CREATE TABLE kv(k TEXT PRIMARY KEY, v ANY) STRICT, WITHOUT ROWID" })
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = pragma;
            cmd.ExecuteNonQuery();
        }
        using var upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(k, v) VALUES ($k, $v) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        var key = upsert.Parameters.Add("$k", SqliteType.Text);
        var value = upsert.Parameters.Add("$v", SqliteType.Integer);

        using var disk = load ? new DiskLoad(root) : null;
        var micros = new double[changes];
        for (var i = 0; i < changes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using (var tx = connection.BeginTransaction())
            {
                // The provider refuses to run a command whose Transaction is not the connection's
                // open one, so it is set again for each change.
                upsert.Transaction = tx;
                key.Value = "s_CHECKPOINT_Hall" + (i % 50);
                value.Value = i;
                upsert.ExecuteNonQuery();
                tx.Commit();
            }
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            Thread.Sleep(1);
        }
        // Here the caller waits for durability, so the same samples fill both columns: 1500 µs is
        // also reported as 1.5 ms.
        return new Result(micros, micros.Select(m => m / 1000).ToArray(), changes, disk?.Describe());
    }

    /// <summary>
    /// Mixes three value types over a limited set of keys, so most keys are overwritten repeatedly.
    /// For example, i = 41 leaves remainder 2 and sets s_CHECKPOINT_Hall41 to "state41".
    /// </summary>
    private static void Change(IPreferenceStore store, int i)
    {
        switch (i % 3)
        {
            case 0: store.SetInt("s_ITEMS_item" + (i % 40), i); break;
            case 1: store.SetFloat("OptionsMusicVol", i / 3000f); break;
            default: store.SetString("s_CHECKPOINT_Hall" + (i % 50), "state" + i); break;
        }
    }

    private static void Report(string name, Result r)
    {
        static string Us(double v) => v.ToString("0.0", CultureInfo.InvariantCulture) + " µs";
        static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        Console.WriteLine($"{name,-44} {Us(Percentile(r.SetMicros, 50)),9} {Us(Percentile(r.SetMicros, 99)),9} {Us(r.SetMicros.Max()),9} {r.SetMicros.Count(m => m > 100),8} " +
            (r.DurableMillis is { } d
                ? $"{Ms(Percentile(d, 50)),12} {Ms(Percentile(d, 99)),12} {Ms(d.Max()),12} {r.Commits,8}"
                : $"{"-",12} {"-",12} {"-",12} {"-",8}"));
        if (r.LoadNote is not null) Console.WriteLine($"{"",-44} ({r.LoadNote})");
    }

    /// <summary>
    /// Nearest-rank percentile: for five values and p = 50, 2.5 rounds up to 3 and index 2 is the
    /// middle one. The clamp covers p = 0, which would give -1. At least one value is required.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Another program hammering the same disk: 1 MiB writes, each synced, in a loop.</summary>
    private sealed class DiskLoad : IDisposable
    {
        private readonly Thread _thread;
        private readonly string _path;
        private volatile bool _stop;
        private long _bytes;
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public DiskLoad(string root)
        {
            _path = Path.Combine(root, "load.bin");
            _thread = new Thread(Run) { IsBackground = true, Name = "Disk load" };
            _thread.Start();
        }

        public string Describe() =>
            $"concurrent writer: {Interlocked.Read(ref _bytes) / 1024.0 / 1024.0 / _clock.Elapsed.TotalSeconds:0} MiB/s synced";

        /// <summary>
        /// The thread must have ended before the delete, since it holds the file open without
        /// sharing. Join waits for the block being written, which is at most 1 MiB.
        /// </summary>
        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            File.Delete(_path);
        }

        private void Run()
        {
            var block = new byte[1024 * 1024];
            Random.Shared.NextBytes(block);
            using var file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            while (!_stop)
            {
                // The length does not shrink, so once the file holds 257 MiB each later pass
                // rewrites the first block and the file stops growing.
                if (file.Length > 256L * 1024 * 1024) file.Position = 0;
                file.Write(block);
                file.Flush(flushToDisk: true);
                Interlocked.Add(ref _bytes, block.Length);
            }
        }
    }
}
