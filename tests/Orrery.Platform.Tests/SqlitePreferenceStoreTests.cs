/*
 * Tests the preference store against real SQLite files in a temporary folder. The store answers
 * reads from memory and writes changes to the file later, in numbered order, so tests that look at
 * the file first flush or dispose the store. Results are checked in two ways: by reopening the
 * store, and by reading the file directly through a separate read-only connection. The helpers at
 * the end set a value by its type, compare it exactly and run those direct queries.
 */
using Microsoft.Data.Sqlite;
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(DbPath, new PreferenceStoreOptions { RetryInterval = TimeSpan.FromMilliseconds(50) });

    /// <summary>
    /// Covers the limits of int and float, negative zero, infinities and NaN, and texts that look
    /// like numbers or like SQL. None of them may change type or value on the way to the file and
    /// back.
    /// </summary>
    public static TheoryData<string, object> StoredForms => new()
    {
        { "p_SAFE_solved", 1 },
        { "s_HintSystem_Coins", 0 },
        { "m_TIMERS_clock_H", int.MinValue },
        { "m_DGITLOCK_lock0", int.MaxValue },
        { "OptionsMusicVol", 1.0f },
        { "p_COFFETABLE_0", -0.0f },
        { "OptionsSoundsVol", 0.3f },
        { "Hallradio", -180f },
        { "big", float.MaxValue },
        { "tiny", float.Epsilon },
        { "inf", float.NegativeInfinity },
        { "nan", float.NaN },
        { "SavedScene", "Hall" },
        { "s_CHECKPOINT_HallDoor", "True" },
        { "digits", "123" },
        { "decimal", "1.0" },
        { "empty", "" },
        { "unicode", "Tür – 門 🔑" },
        { "sql", "'); DROP TABLE kv; --" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Every_stored_form_reads_back_the_same_after_reopening(string key, object value)
    {
        using (var store = Open())
        {
            Set(store, key, value);
            // Checked before closing as well, so a value that is wrong already in memory is told
            // apart from one damaged by the file.
            AssertHolds(store, key, value);
        }
        using (var reopened = Open())
        {
            Assert.Equal(StoreOpenOutcome.Opened, reopened.OpenReport.Outcome);
            AssertHolds(reopened, key, value);
            Assert.Equal([key], reopened.Snapshot().Keys);
        }
        // The file itself keeps the form, not just our reading of it: 1.0 stays REAL, "123" stays TEXT.
        var expectedType = value switch { int => "integer", float f when float.IsNaN(f) => "null", float => "real", _ => "text" };
        // SQLite stores NaN as NULL, hence the expected type null for it, yet the store must read
        // it back as NaN.
        Assert.Equal(expectedType, RawType(key));
    }

    [Fact]
    public void Absent_and_mistyped_keys_read_the_default_and_create_nothing()
    {
        using (var store = Open())
        {
            store.SetInt("int", 5);
            store.SetFloat("float", 2.5f);
            store.SetString("text", "7");

            Assert.Equal(7, store.GetInt("never", 7));
            Assert.Equal(0.25f, store.GetFloat("never", 0.25f));
            Assert.Equal("fallback", store.GetString("never", "fallback"));
            Assert.False(store.HasKey("never"));

            // Nothing is converted between types: the int 5 read as float gives the default, and
            // so does the text "7" read as int.
            Assert.Equal(-1f, store.GetFloat("int", -1f));
            Assert.Equal("d", store.GetString("int", "d"));
            Assert.Equal(-1, store.GetInt("float", -1));
            Assert.Equal(-1, store.GetInt("text", -1));
            Assert.Equal(-1f, store.GetFloat("text", -1f));
            Assert.Equal(5, store.GetInt("int", -1));
        }
        using var reopened = Open();
        // Reading an absent key must not store its default, so only the three keys that were set
        // are in the file.
        Assert.Equal(["float", "int", "text"], reopened.Snapshot().Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_key_set_with_another_type_takes_that_type()
    {
        using (var store = Open())
        {
            store.SetInt("k", 3);
            store.SetFloat("k", 3f);
            // The value 3 is now a float, so reading it as int gives the default 0 although it is
            // a whole number.
            Assert.Equal(0, store.GetInt("k"));
            Assert.Equal(3f, store.GetFloat("k"));
            store.SetString("k", "3");
        }
        using var reopened = Open();
        Assert.Equal("3", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
    }

    [Fact]
    public void Deletes_reach_the_file_and_DeleteAll_clears_every_key()
    {
        using (var store = Open())
        {
            for (var i = 0; i < 20; i++) store.SetInt($"k{i}", i);
            store.DeleteKey("k3");
            // Deleting an absent key is allowed and must not disturb the rest: 20 keys less k3
            // leaves the 19 counted after reopening.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("k3"));
        }
        using (var store = Open())
        {
            Assert.Equal(19, store.Snapshot().Count);
            Assert.False(store.HasKey("k3"));
            store.DeleteAll();
            Assert.Empty(store.Snapshot());
            // Set after DeleteAll and before closing, to show that the clearing is written in
            // order and doesn't take later changes with it.
            store.SetString("after", "kept");
        }
        using var reopened = Open();
        Assert.Equal(["after"], reopened.Snapshot().Keys);
    }

    [Fact]
    public void Flush_makes_everything_durable_and_reports_its_sequence()
    {
        using var store = Open();
        long committed = 0;
        // Exchanged and read atomically, so the test holds even if the event is raised on another
        // thread.
        store.Committed += s => Interlocked.Exchange(ref committed, s);
        for (var i = 0; i < 500; i++) store.SetInt("counter", i);
        store.SetString("last", "yes");

        Assert.True(store.TryFlush(TimeSpan.FromSeconds(30)));
        // Each change gets a sequence number. After a successful flush the last number given out,
        // the last one durable and the last one announced must agree.
        Assert.Equal(store.LastSequence, store.DurableSequence);
        Assert.Equal(store.LastSequence, Interlocked.Read(ref committed));
        // The loop ends at i = 499, so an older value here would mean that changes were lost or
        // written out of order.
        Assert.Equal(499L, RawValue("counter"));
        Assert.Equal("yes", RawValue("last"));
    }

    [Fact]
    public void Setting_an_unchanged_value_queues_nothing()
    {
        using var store = Open();
        store.SetFloat("vol", 0.5f);
        var sequence = store.LastSequence;
        // The sequence number shows whether anything was queued. Writing the same value or
        // deleting an absent key leaves it unchanged.
        store.SetFloat("vol", 0.5f);
        store.DeleteKey("missing");
        Assert.Equal(sequence, store.LastSequence);
        // 0.5 becomes the int 0, a new type and value, so exactly one change is queued.
        store.SetInt("vol", 0);
        Assert.Equal(sequence + 1, store.LastSequence);
    }

    [Fact]
    public void A_batch_is_queued_as_one_unit_and_is_visible_at_once()
    {
        using var store = Open();
        store.SetInt("before", 1);
        var sequence = store.LastSequence;
        store.Batch(() =>
        {
            store.SetInt("a", 1);
            // The inner batch joins the outer one. Its end queues nothing, so the sequence is
            // still the old one below, while reads already see the new values.
            using (store.BeginBatch())
            {
                store.SetInt("b", 2);
                store.DeleteKey("before");
            }
            Assert.Equal(2, store.GetInt("b"));
            Assert.Equal(sequence, store.LastSequence);
        });
        // Three changes in two nested batches count as one step, so they are queued together when
        // the outermost batch ends.
        Assert.Equal(sequence + 1, store.LastSequence);

        // An exception leaves the batch but doesn't undo it: c was set before the throw and must
        // still reach the file.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("c", 3);
            throw new InvalidOperationException("scene code failed halfway");
        }));
        store.Flush();
        // The key "before" is absent because the batch deleted it. Rows come sorted by key, which
        // makes the order of this comparison certain.
        Assert.Equal([("a", 1L), ("b", 2L), ("c", 3L)], RawRows().Select(r => (r.Key, (long)r.Value!)));
    }

    [Fact]
    public void Backups_rotate_and_each_copy_is_a_sound_database()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, new PreferenceStoreOptions { BackupCount = 3 });
        for (var i = 1; i <= 5; i++)
        {
            store.SetInt("scene", i);
            store.Backup();
            // Flushing in each round puts the backup of this value on disk before the next value
            // is set, so each copy holds its own number.
            store.Flush();
        }
        var backups = Directory.GetFiles(store.BackupDirectory).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, backups.Length);
        Assert.All(backups, b => Assert.EndsWith(".db", b, StringComparison.Ordinal));
        // Five backups with room for three leave the values 3, 4 and 5. Sorting by file name must
        // therefore also sort by age.
        Assert.Equal([3L, 4L, 5L], backups.Select(b => (long)Query(b, "SELECT v FROM kv WHERE k = 'scene'")!));
        Assert.All(backups, b => Assert.Equal("ok", Query(b, "PRAGMA integrity_check")));
    }

    [Fact]
    public void Changes_after_dispose_stay_in_memory_with_one_warning()
    {
        using var log = new LogCapture();
        var store = Open();
        store.SetInt("kept", 1);
        store.Dispose();
        // A closed store still accepts changes and answers reads, but they no longer reach the
        // file. Two late changes give one warning, and a second Dispose does no harm.
        store.SetInt("late", 2);
        store.SetInt("later", 3);
        store.Dispose();

        Assert.Equal(2, store.GetInt("late"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "after the store was closed"));
        using var reopened = Open();
        Assert.Equal(["kept"], reopened.Snapshot().Keys);
    }

    [Fact]
    public void The_file_uses_the_documented_schema_and_journal()
    {
        // The store must be closed before the file is examined, since closing is what folds the
        // write-ahead log in and records the clean close.
        using (var store = Open()) store.SetInt("x", 1);
        // A clean close checkpoints the log into the file.
        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.Equal(2L, Query(DbPath, "PRAGMA user_version"));
        // WAL mode is kept in the database file itself, so a separate connection can see it.
        Assert.Equal("wal", Query(DbPath, "PRAGMA journal_mode"));
        var sql = (string)Query(DbPath, "SELECT sql FROM sqlite_schema WHERE name = 'kv'")!;
        Assert.Contains("STRICT", sql, StringComparison.Ordinal);
        Assert.Contains("WITHOUT ROWID", sql, StringComparison.Ordinal);
        // Each value carries its checksum; the file counts its rows and marks a clean close.
        Assert.Equal("integer", Query(DbPath, "SELECT typeof(c) FROM kv WHERE k = 'x'"));
        Assert.Equal(1L, Query(DbPath, "SELECT v FROM meta WHERE k = 'rows'"));
        // 0 means that no store has the file open.
        Assert.Equal(0L, Query(DbPath, "SELECT v FROM meta WHERE k = 'open'"));
    }

    internal static void Set(SqlitePreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            // A new stored type needs a case here, or its test rows fail at once.
            default: throw new NotImplementedException(value.GetType().Name);
        }
    }

    private static void AssertHolds(SqlitePreferenceStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        var stored = store.Snapshot()[key];
        // Compares the type first, so that an int 1 can't pass for a float 1.
        Assert.IsType(value.GetType(), stored);
        // Compares bits because ordinary equality treats -0 and 0 as the same and would miss a
        // lost sign.
        if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)stored));
        else Assert.Equal(value, stored);
    }

    /// <summary>
    /// The key goes into the SQL text as it stands, so it must not contain a single quote.
    /// </summary>
    private string RawType(string key) => (string)Query(DbPath, $"SELECT typeof(v) FROM kv WHERE k = '{key}'")!;

    private object? RawValue(string key) => Query(DbPath, $"SELECT v FROM kv WHERE k = '{key}'");

    private List<KeyValuePair<string, object?>> RawRows()
    {
        // Read-only, so looking at the file can't create or change it. Without pooling the
        // connection really closes on dispose and doesn't hold the file when the folder is
        // removed.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT k, v FROM kv ORDER BY k";
        using var r = cmd.ExecuteReader();
        var rows = new List<KeyValuePair<string, object?>>();
        while (r.Read()) rows.Add(new(r.GetString(0), r.GetValue(1)));
        return rows;
    }

    internal static object? Query(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Gives the first column of the first row: null when there is no row, and DBNull when the
        // stored value is NULL.
        return cmd.ExecuteScalar();
    }
}
