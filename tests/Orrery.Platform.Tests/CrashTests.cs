/*
 * Eight lanes run side by side, each with its own folder, random generator and record of
 * acknowledged values. A run starts a CrashChild, kills it after a short random delay, reads its
 * ACK lines and then has Verify open the database and compare. The comparison is "at least as
 * new", which works because values only grow, both within a run and from one run to the next.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

/// <summary>
/// Kills a busy child process with SIGKILL at random moments and checks that the database it leaves
/// keeps every change the child was told was durable, applies batches whole, and is sound.
/// </summary>
public sealed class CrashTests
{
    private const int Lanes = 8;
    private const int RunsPerLane = 5;
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Killed_at_random_moments_the_store_keeps_every_acknowledged_change()
    {
        using var root = new TempFolder();
        var acknowledged = new ConcurrentBag<int>();
        // Each lane reuses its folder, so every run also starts from the wreck the previous kill left.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var folder = Path.Combine(root.Path, $"lane{lane}");
            // The seed depends on the lane alone, so delays and child seeds repeat from one test
            // run to the next, although the exact moment of a kill does not.
            var random = new Random(lane * 7919 + 17);
            // Kept across the runs of a lane, so a change acknowledged in the first run must still
            // be there, or be replaced by a newer one, after the last.
            var newest = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var run = 0; run < RunsPerLane; run++)
            {
                // Asked before each start instead of derived from the run number, because a kill
                // during start-up can leave a folder without a database.
                var existed = File.Exists(Path.Combine(folder, "prefs.db"));
                // Run 0 counts from 100000 and run 1 from 200000. A larger value is therefore a
                // newer one as long as a run makes fewer than 100000 changes.
                using var child = ChildProcess.Start(folder, (run + 1) * 100_000, random.Next());
                // About one run in eight skips the wait for READY, so its kill can land while the
                // store is still being opened or created.
                var duringStartUp = random.Next(8) == 0;
                if (!duringStartUp)
                {
                    var hello = child.WaitUntilStarted(StartPatience);
                    Assert.True(hello == "READY " + (existed ? StoreOpenOutcome.Opened : StoreOpenOutcome.Created), $"lane {lane} run {run}: {hello}");
                }
                Thread.Sleep(random.Next(duringStartUp ? 0 : 5, 250));
                child.Kill();

                var acks = 0;
                foreach (var line in child.Lines().Where(l => l.StartsWith("ACK ", StringComparison.Ordinal)))
                {
                    var parts = line.Split(' ');
                    var value = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    newest[parts[1]] = Math.Max(value, newest.GetValueOrDefault(parts[1]));
                    acks++;
                }
                acknowledged.Add(acks);
                Verify(folder, newest, $"lane {lane} run {run}");
            }
        });

        Assert.Equal(Lanes * RunsPerLane, acknowledged.Count);
        // The kills must have landed while changes were flowing, or nothing was tested.
        Assert.True(acknowledged.Count(a => a > 0) >= Lanes * RunsPerLane / 2, $"acknowledged per run: {string.Join(",", acknowledged)}");
    }

    private static void Verify(string folder, Dictionary<string, int> newest, string run)
    {
        var db = Path.Combine(folder, "prefs.db");
        if (!File.Exists(db))
        {
            // A missing database is acceptable only if the lane has never seen an acknowledgement.
            Assert.True(newest.Count == 0, $"{run}: acknowledged changes but no database");
            return;
        }
        using (var store = SqlitePreferenceStore.Open(db))
        {
            Assert.True(store.OpenReport.Outcome == StoreOpenOutcome.Opened, $"{run}: {store.OpenReport}");
            var values = store.Snapshot();
            foreach (var (key, value) in newest)
            {
                // "batch" is the name used in the ACK line, not a stored key; the batch keys are
                // compared below.
                if (key == "batch") continue;
                Assert.True(values.TryGetValue(key, out var stored), $"{run}: acknowledged '{key}' = {value} is missing");
                // The text before the slash names the type the value was written with. Whole
                // numbers of this size fit a float exactly, so the cast back loses nothing.
                var number = key[..key.IndexOf('/', StringComparison.Ordinal)] switch
                {
                    "int" => Assert.IsType<int>(stored),
                    "float" => (int)Assert.IsType<float>(stored),
                    _ => int.Parse(Assert.IsType<string>(stored), CultureInfo.InvariantCulture),
                };
                // A higher number is fine: the kill can fall between a change becoming durable and
                // its line being printed.
                Assert.True(number >= value, $"{run}: '{key}' holds {number}, older than the acknowledged {value}");
            }

            // A missing key counts as null, so a half-applied batch yields two distinct entries
            // and fails. If all keys are missing, the single null passes here, but it fails the
            // next check once a batch has been acknowledged, since null is not >= a number.
            var batch = Enumerable.Range(0, CrashChild.BatchKeys)
                .Select(j => values.TryGetValue($"batch/{j}", out var v) ? (int?)v : null)
                .Distinct()
                .ToList();
            Assert.True(batch.Count == 1, $"{run}: a batch landed in part: {string.Join(",", batch)}");
            if (newest.TryGetValue("batch", out var acked)) Assert.True(batch[0] >= acked, $"{run}: batch holds {batch[0]}, older than the acknowledged {acked}");
        }
        Assert.Equal("ok", SqlitePreferenceStoreTests.Query(db, "PRAGMA integrity_check"));
    }
}
