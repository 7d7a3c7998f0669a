/*
 * Damages a saved game in many ways and checks what the next start recovers and reports.
 * PlayHistory first plays a fixed session in a folder of its own and copies the resulting files to
 * the place under test, together with snapshots of the states a recovery may return. Spoil then
 * applies one named damage to the database and, in some cases, to its backups. The test opens the
 * store and compares its report and its whole content with the expected snapshot. Further tests
 * cover files without checksums, empty backups and first starts.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

/// <summary>
/// The ways a saved game gets lost or damaged between two starts, each with what the next start
/// makes of it. Every case starts from the same history: progress saved at two scene loads (two
/// backups, the first also the day's), then more play after the second, then the game quits
/// (or is killed). What a restore brings back is always one whole backup, never a mixture.
/// </summary>
public sealed class StoreCorruptionTableTests : IDisposable
{
    /// <summary>
    /// The long interval keeps timed checkpoints out of the session, so a change that was not
    /// flushed stays in the log alone. The "lost log" case depends on that.
    /// </summary>
    private static readonly PreferenceStoreOptions Options = new() { CheckpointInterval = TimeSpan.FromHours(1) };
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("prefs.db");

    private string Backups => _folder.File("backups");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each member stands for a set of three: the reported outcome, the notice term and the
    /// snapshot the store must equal. The test's switch does the translation.
    /// </summary>
    public enum Expect
    {
        /// <summary>The state of the newest backup, told with "Store/Corrupt".</summary>
        NewestBackup,

        /// <summary>The state of the older backup, told with "Store/Corrupt".</summary>
        OlderBackup,

        /// <summary>Everything up to the quit, told with "Store/LogLost".</summary>
        LastCheckpoint,

        /// <summary>Empty progress, told with "Store/CorruptNoBackup".</summary>
        NewGame,
    }

    /// <summary>
    /// The texts are more than labels. Spoil switches on them, their endings decide which backups
    /// are damaged too, and "kill" within a text selects the killed session. Changing a text here
    /// means changing Spoil with it.
    /// </summary>
    public static TheoryData<string, Expect> Table => new()
    {
        { "0 bytes", Expect.NewestBackup },
        { "missing file", Expect.NewestBackup },
        { "missing file and log", Expect.NewestBackup },
        { "lost log after a kill", Expect.LastCheckpoint },
        { "no table (log lost before the file got one)", Expect.NewestBackup },
        { "truncated to half", Expect.NewestBackup },
        { "truncated to its first page", Expect.NewestBackup },
        { "garbage in the header", Expect.NewestBackup },
        { "garbage in a data page", Expect.NewestBackup },
        { "zeroed pages after the first", Expect.NewestBackup },
        { "one flipped bit in a value", Expect.NewestBackup },
        { "a row lost (stale page)", Expect.NewestBackup },
        { "a value rewritten by another program", Expect.NewestBackup },
        { "garbage in the header, newest backup damaged too", Expect.OlderBackup },
        { "one flipped bit in a value, newest backup lost a row too", Expect.OlderBackup },
        { "garbage in the header, every backup damaged", Expect.NewGame },
        { "missing file, every backup damaged", Expect.NewGame },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_damage_has_its_outcome_and_loses_nothing_beyond_it(string damage, Expect expect)
    {
        var history = PlayHistory(killed: damage.Contains("kill", StringComparison.Ordinal));
        Spoil(damage);

        using (var store = SqlitePreferenceStore.Open(DbPath, Options))
        {
            var report = store.OpenReport;
            // LastCheckpoint goes with the killed session, where AtQuit is the state at the last
            // flush. The timer set after it was in the lost log alone and is not expected back.
            var (outcome, term, state) = expect switch
            {
                Expect.NewestBackup => (StoreOpenOutcome.RestoredFromBackup, "Store/Corrupt", history.SecondBackup),
                Expect.OlderBackup => (StoreOpenOutcome.RestoredFromBackup, "Store/Corrupt", history.FirstBackup),
                Expect.LastCheckpoint => (StoreOpenOutcome.RecoveredWithoutLog, "Store/LogLost", history.AtQuit),
                _ => (StoreOpenOutcome.StartedFresh, "Store/CorruptNoBackup", new Dictionary<string, object>()),
            };
            Assert.True(outcome == report.Outcome, $"{damage}: {report}");
            Assert.Equal(term, report.NoticeTerm);
            Assert.True(report.DataWasDamaged);
            // Both sides are sorted because a dictionary promises no order. Comparing every pair,
            // and not a few chosen keys, is what exposes a mixture of two states.
            Assert.Equal(state.OrderBy(p => p.Key, StringComparer.Ordinal), store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal));
            // Not flushed here, so closing the store has to save it for the reopening below.
            store.SetString("after-the-damage", "kept");
        }

        // Told once: the next start finds a sound save holding what was played after the damage.
        using var reopened = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.Opened, reopened.OpenReport.Outcome);
        Assert.Null(reopened.OpenReport.NoticeTerm);
        Assert.Equal("kept", reopened.GetString("after-the-damage"));
    }

    [Fact]
    public void A_flipped_bit_in_a_value_passes_every_check_of_the_database_itself()
    {
        PlayHistory(killed: false);
        // "n" is 0x6E and becomes 0x6F, "o". The length stays the same, so the page structure is
        // untouched.
        FlipBitIn(DbPath, "Spun");
        // The file is sound to SQLite; only the value's checksum tells.
        Assert.Equal("ok", SqlitePreferenceStoreTests.Query(DbPath, "PRAGMA integrity_check"));
        Assert.Equal("Spuo", SqlitePreferenceStoreTests.Query(DbPath, "SELECT v FROM kv WHERE k = 's_CHECKPOINT_HallClock'"));

        using var store = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.OpenReport.Outcome);
        // The report has to name the damaged key, not just say that something was wrong.
        Assert.Contains("s_CHECKPOINT_HallClock", store.OpenReport.Problem, StringComparison.Ordinal);
        Assert.Equal("Spun", store.GetString("s_CHECKPOINT_HallClock"));
    }

    [Fact]
    public void A_killed_session_with_its_log_opens_without_a_notice_and_keeps_every_acknowledged_change()
    {
        var history = PlayHistory(killed: true);
        using var store = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.Opened, store.OpenReport.Outcome);
        // AtKill includes the timer that was never flushed, so this passes only if the log is read
        // back.
        Assert.Equal(history.AtKill.OrderBy(p => p.Key, StringComparer.Ordinal), store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void A_save_written_before_checksums_is_adopted_with_its_values_and_forms()
    {
        // One value for each form: text, integer, a float without a fraction, and text made of
        // digits. The last two would show a conversion, 1.0 turning into an integer or "123" into
        // a number.
        WriteVersion1(DbPath, ("SavedScene", "Study"), ("p_SAFE_solved", 1L), ("OptionsMusicVol", 1.0), ("digits", "123"));

        using (var store = SqlitePreferenceStore.Open(DbPath, Options))
        {
            Assert.Equal(StoreOpenOutcome.Opened, store.OpenReport.Outcome);
            Assert.Equal("Study", store.GetString("SavedScene"));
            Assert.Equal(1, store.GetInt("p_SAFE_solved"));
            Assert.Equal(1.0f, store.GetFloat("OptionsMusicVol"));
            Assert.Equal("123", store.GetString("digits"));
            // Changes an adopted row, so the reopening also shows that such a row can be rewritten
            // and still passes its check.
            store.SetInt("p_SAFE_solved", 0);
        }
        Assert.Equal(2L, SqlitePreferenceStoreTests.Query(DbPath, "PRAGMA user_version"));
        // Column c must be filled for every row, including those that were not written again after
        // the adoption.
        Assert.Equal(0L, SqlitePreferenceStoreTests.Query(DbPath, "SELECT count(*) FROM kv WHERE c IS NULL"));
        using var reopened = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.Opened, reopened.OpenReport.Outcome);
        Assert.Equal(0, reopened.GetInt("p_SAFE_solved"));
        Assert.Equal("real", SqlitePreferenceStoreTests.Query(DbPath, "SELECT typeof(v) FROM kv WHERE k = 'OptionsMusicVol'"));
    }

    [Fact]
    public void A_backup_written_before_checksums_is_restored_and_adopted()
    {
        Directory.CreateDirectory(Backups);
        // No store has run in this folder, so this file is the only backup there is to restore.
        WriteVersion1(Path.Combine(Backups, "prefs-20240101-120000-000.db"), ("SavedScene", "Hall"), ("s_ITEMS_key", 1L));
        File.WriteAllText(DbPath, "not a database any more");

        using var store = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.OpenReport.Outcome);
        Assert.Equal("Hall", store.GetString("SavedScene"));
        Assert.Equal(1, store.GetInt("s_ITEMS_key"));
    }

    [Fact]
    public void An_empty_backup_from_before_is_passed_over_for_a_fuller_older_one()
    {
        // Older builds backed up whatever there was, also a store a loss had just emptied.
        Directory.CreateDirectory(Backups);
        WriteVersion1(Path.Combine(Backups, "prefs-20240101-120000-000.db"), ("SavedScene", "Hall"));
        // Newer by its name but without rows. Choosing by date alone would restore nothing and
        // lose "Hall".
        WriteVersion1(Path.Combine(Backups, "prefs-20240102-120000-000.db"));
        File.Delete(DbPath);

        using var store = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.OpenReport.Outcome);
        Assert.EndsWith("prefs-20240101-120000-000.db", store.OpenReport.RestoredFrom, StringComparison.Ordinal);
        Assert.Equal("Hall", store.GetString("SavedScene"));
    }

    [Fact]
    public void A_first_start_and_a_save_without_backups_start_quietly()
    {
        using (var first = SqlitePreferenceStore.Open(DbPath, Options))
        {
            Assert.Equal(StoreOpenOutcome.Created, first.OpenReport.Outcome);
            Assert.Null(first.OpenReport.NoticeTerm);
        }
        // A file that never got past the first scene (no backup yet) holds nothing worth telling about.
        File.WriteAllBytes(DbPath, []);
        using var again = SqlitePreferenceStore.Open(DbPath, Options);
        Assert.Equal(StoreOpenOutcome.Opened, again.OpenReport.Outcome);
        Assert.Null(again.OpenReport.NoticeTerm);
    }

    // ---- the history every case starts from ----

    private sealed record History(
        Dictionary<string, object> FirstBackup,
        Dictionary<string, object> SecondBackup,
        Dictionary<string, object> AtQuit,
        Dictionary<string, object> AtKill);

    /// <summary>
    /// Two scene loads with backups, then more play. <paramref name="killed"/>: the files are
    /// left as a SIGKILL would leave them — the log holding a change made after the last drain —
    /// instead of closed cleanly.
    /// </summary>
    private History PlayHistory(bool killed)
    {
        // The session runs in its own folder and only copies of its files reach DbPath. In the
        // killed case the store is still open while they are copied, and its later closing changes
        // nothing under test.
        var live = _folder.File("live");
        Directory.CreateDirectory(live);
        var path = Path.Combine(live, "prefs.db");
        using var store = SqlitePreferenceStore.Open(path, Options);
        store.SetString("SavedScene", "Hall");
        store.SetString("s_CHECKPOINT_HallClock", "Spun");
        for (var i = 0; i < 30; i++) store.SetInt($"s_ITEMS_item{i}", 1);
        store.SetFloat("OptionsMusicVol", 0.5f);
        store.Backup();
        store.Flush();
        // Fixes the state at this moment: 33 rows, made of 30 items, the scene, the clock and the
        // volume.
        var first = Copy(store.Snapshot());

        store.SetString("SavedScene", "Study");
        for (var i = 0; i < 10; i++) store.SetInt($"s_ITEMS_item{i}", 0);
        // Set to 0 and not 1, since a solved key that turns 1 makes the store take a backup by
        // itself, and the cases count on two scene loads. The second state has 34 rows.
        store.SetInt("p_SAFE_solved", 0);
        store.Backup();
        store.Flush();
        var second = Copy(store.Snapshot());

        store.SetString("s_CHECKPOINT_StudyLamp", "On");
        // One key added and one removed keep the count at 34, so a test comparing only row counts
        // would confuse this state with the second backup.
        store.DeleteKey("s_ITEMS_item29");
        store.Flush();
        var atQuit = Copy(store.Snapshot());

        // Durable in the log, not yet copied into the file.
        store.SetInt("m_TIMERS_clock_H", 7);
        var sequence = store.LastSequence;
        // Waits until the change is durable without calling Flush. A flush would also copy the log
        // into the file, and losing the log would then cost nothing.
        Assert.True(SpinWait.SpinUntil(() => store.DurableSequence >= sequence, TimeSpan.FromSeconds(30)));
        var atKill = Copy(store.Snapshot());

        if (killed)
        {
            // Takes the database together with its log files while the store is open, as a killed
            // process would leave them.
            foreach (var file in Directory.GetFiles(live)) File.Copy(file, _folder.File(Path.GetFileName(file)));
            CopyFolder(Path.Combine(live, "backups"), Backups);
            return new History(first, second, atQuit, atKill);
        }
        // Must come before the copying, so that the files are those of a clean close. The using
        // declaration disposes the store again on return, so a second Dispose has to be harmless.
        store.Dispose();
        foreach (var file in Directory.GetFiles(live)) File.Copy(file, _folder.File(Path.GetFileName(file)));
        CopyFolder(Path.Combine(live, "backups"), Backups);
        // A clean close saves the timer too, so here the state at quit is the same as the one at
        // the kill.
        return new History(first, second, atKill, atKill);
    }

    private void Spoil(string damage)
    {
        // Looked up before anything is damaged, and used after the switch by the cases that spoil
        // a backup as well.
        var newestBackup = AllBackups().First();
        switch (damage)
        {
            case "0 bytes":
                File.WriteAllBytes(DbPath, []);
                break;
            case "missing file":
                File.Delete(DbPath);
                break;
            case "missing file and log":
                File.Delete(DbPath);
                // A log of 4096 zero bytes is put beside the missing database, so the store meets
                // a log that has no file to belong to.
                File.WriteAllBytes(DbPath + "-wal", new byte[4096]);
                break;
            case "lost log after a kill":
                // Without a log to remove, the case would test an undamaged save, so its presence
                // is checked first.
                Assert.True(File.Exists(DbPath + "-wal"));
                File.Delete(DbPath + "-wal");
                File.Delete(DbPath + "-shm");
                break;
            case "no table (log lost before the file got one)":
                File.Delete(DbPath);
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // Leaves a valid database that has a version number but no kv table. SQLite
                    // itself finds nothing wrong with it.
                    cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA user_version=1";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "truncated to half":
                Truncate(DbPath, new FileInfo(DbPath).Length / 2);
                break;
            case "truncated to its first page":
                // The header and the schema survive, but the schema points to a table page that is
                // no longer there.
                Truncate(DbPath, PageSize(DbPath));
                break;
            case "garbage in the header":
            case "garbage in the header, newest backup damaged too":
            case "garbage in the header, every backup damaged":
                // The first 100 bytes are SQLite's file header.
                Garbage(DbPath, 0, 100);
                break;
            case "garbage in a data page":
                // Pages count from 1, so page n ends at n times the page size. With root page 2
                // and 4096-byte pages the garbage covers bytes 7792 to 8091, near the end of the
                // page, where SQLite starts placing its cells.
                Garbage(DbPath, RootPage(DbPath, "kv") * PageSize(DbPath) - 400, 300);
                break;
            case "zeroed pages after the first":
                Zero(DbPath, PageSize(DbPath), new FileInfo(DbPath).Length - PageSize(DbPath));
                break;
            case "one flipped bit in a value":
            case "one flipped bit in a value, newest backup lost a row too":
                FlipBitIn(DbPath, "Spun");
                break;
            case "a row lost (stale page)":
                // The file stays valid and every remaining value still matches its checksum, so
                // checking values one by one cannot reveal the loss.
                Execute(DbPath, "DELETE FROM kv WHERE k = 's_ITEMS_item20'");
                break;
            case "a value rewritten by another program":
                // "Hall" is a plausible scene, and SQLite accepts the update. Only column c, left
                // as it was, no longer fits the value.
                Execute(DbPath, "UPDATE kv SET v = 'Hall' WHERE k = 'SavedScene'");
                break;
            case "missing file, every backup damaged":
                File.Delete(DbPath);
                break;
            default:
                // A table row without a case here fails at once instead of passing with an
                // undamaged file.
                throw new ArgumentException(damage);
        }
        // Only the second backup contains "Study", and FlipBitIn fails if the text is absent, so
        // this also confirms that the right file was picked.
        if (damage.EndsWith("newest backup damaged too", StringComparison.Ordinal)) FlipBitIn(newestBackup, "Study");
        if (damage.EndsWith("newest backup lost a row too", StringComparison.Ordinal)) Execute(newestBackup, "DELETE FROM kv WHERE k = 's_ITEMS_item25'");
        if (damage.EndsWith("every backup damaged", StringComparison.Ordinal))
        {
            // Includes the copies in subfolders. A single intact daily copy would be restored and
            // the expected new game would not come about.
            foreach (var backup in AllBackups()) Garbage(backup, 0, 100);
        }
    }

    /// <summary>
    /// Sorts by file name and not by path, so the folder a copy lies in has no influence on which
    /// one counts as newest.
    /// </summary>
    private List<string> AllBackups() =>
        Directory.GetFiles(Backups, "*.db", SearchOption.AllDirectories)
            .OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            .ToList();

    private static Dictionary<string, object> Copy(IReadOnlyDictionary<string, object> values) => new(values, StringComparer.Ordinal);

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the subfolders, so daily copies arrive as daily copies.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A file as the game wrote it before values carried checksums.</summary>
    internal static void WriteVersion1(string path, params (string Key, object Value)[] rows)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE kv(k TEXT PRIMARY KEY, v ANY) STRICT, WITHOUT ROWID; PRAGMA user_version=1";
        cmd.ExecuteNonQuery();
        foreach (var (key, value) in rows)
        {
            using var insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO kv VALUES ($k, $v)";
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }
    }

    private static void Execute(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Exactly one row must change; a mistyped key would otherwise leave the file undamaged and
        // the case meaningless.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    /// <summary>
    /// The page number counts from 1, not 0.
    /// </summary>
    private static long RootPage(string path, string table) => (long)SqlitePreferenceStoreTests.Query(path, $"SELECT rootpage FROM sqlite_schema WHERE name = '{table}'")!;

    private static int PageSize(string path)
    {
        var header = new byte[18];
        using (var f = File.OpenRead(path)) f.ReadExactly(header);
        // The page size is stored at bytes 16 and 17, high byte first: 0x10 0x00 gives 4096.
        return (header[16] << 8) | header[17];
    }

    private static void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        f.SetLength(length);
    }

    private static void Garbage(string path, long offset, int count)
    {
        var bytes = new byte[count];
        // Seeded with the count, so the same garbage is written on every run and a failure can be
        // repeated.
        new Random(count).NextBytes(bytes);
        Write(path, offset, bytes);
    }

    private static void Zero(string path, long offset, long count) => Write(path, offset, new byte[count]);

    private static void Write(string path, long offset, byte[] bytes)
    {
        // Opens an existing file and overwrites in place, leaving all bytes outside the range as
        // they were.
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        f.Position = offset;
        f.Write(bytes);
    }

    /// <summary>Flips the lowest bit of the last letter of every copy of <paramref name="text"/> in the file ("Spun" becomes "Spuo").</summary>
    private static void FlipBitIn(string path, string text)
    {
        var bytes = File.ReadAllBytes(path);
        var needle = Encoding.UTF8.GetBytes(text);
        var found = 0;
        // Changes every occurrence, since a page may still hold an outdated copy of the text
        // beside the current one.
        for (var i = bytes.AsSpan().IndexOf(needle); i >= 0;)
        {
            bytes[i + needle.Length - 1] ^= 1;
            found++;
            var next = bytes.AsSpan(i + 1).IndexOf(needle);
            // The search result is relative to i + 1. After a match at 10, a result of 5 means
            // position 16.
            i = next < 0 ? -1 : i + 1 + next;
        }
        Assert.True(found > 0, $"'{text}' is not in {path}");
        File.WriteAllBytes(path, bytes);
    }
}
