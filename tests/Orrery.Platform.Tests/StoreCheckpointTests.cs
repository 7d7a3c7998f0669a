/*
 * Checks how soon changes move from SQLite's write-ahead log into the database file itself. Each
 * test opens a store, writes to it and, while the store is still open, inspects a copy of the main
 * file made without its log. Whatever that copy lacks would be gone if the log were lost.
 */
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

/// <summary>The database file alone (without its write-ahead log) holds recent progress: what survives when the log is lost.</summary>
public sealed class StoreCheckpointTests : IDisposable
{
    /// <summary>
    /// An upper limit for slow machines, not a delay: the waits end as soon as their condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>What a copy of the database file, taken now without its log, holds (null: no saved game at all).</summary>
    private Dictionary<string, object>? FileAlone()
    {
        // The polling test calls this repeatedly, so each copy gets a name of its own.
        var copy = _folder.File($"alone-{Guid.NewGuid():N}.db");
        File.Copy(DbPath, copy);
        try
        {
            // The immutable flag makes SQLite read the file as it is, without locks and without
            // looking for a log. Pooling is off so the handle is closed before the copy is
            // deleted.
            var uri = new Uri(copy).AbsoluteUri + "?immutable=1";
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={uri};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'kv'";
            if ((long)cmd.ExecuteScalar()! == 0) return null;
            cmd.CommandText = "SELECT k, v FROM kv";
            using var r = cmd.ExecuteReader();
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            while (r.Read()) values[r.GetString(0)] = r.GetValue(1);
            return values;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Copied while the writer was copying the log into it: not a state to judge.
            return null;
        }
        finally
        {
            File.Delete(copy);
        }
    }

    [Fact]
    public void From_the_first_start_the_file_itself_has_its_table()
    {
        using var store = SqlitePreferenceStore.Open(DbPath);
        // Nothing has been set, so an empty dictionary is the expected result; null would mean the
        // table exists only in the log.
        Assert.NotNull(FileAlone());
    }

    [Theory]
    [InlineData("drain")]
    [InlineData("backup")]
    public void A_drain_or_a_backup_copies_every_change_into_the_file(string how)
    {
        // An hour between checkpoints keeps the timer out of the test, so the drain or the backup
        // must do the copying.
        using var store = SqlitePreferenceStore.Open(DbPath, new PreferenceStoreOptions { CheckpointInterval = TimeSpan.FromHours(1) });
        for (var i = 0; i < 50; i++) store.SetInt($"k{i}", i);
        store.SetString("SavedScene", "Study");
        if (how == "backup") store.Backup();
        Assert.True(store.TryFlush(Patience));

        var alone = FileAlone()!;
        Assert.Equal(51, alone.Count);
        Assert.Equal(49L, alone["k49"]);
        Assert.Equal("Study", alone["SavedScene"]);
    }

    [Fact]
    public void Without_a_drain_a_commit_reaches_the_file_within_the_checkpoint_interval()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, new PreferenceStoreOptions { CheckpointInterval = TimeSpan.FromMilliseconds(20) });
        store.SetString("SavedScene", "Study");
        // A null result, from a missing table or a half-written copy, just leads to another try.
        Assert.True(SpinWait.SpinUntil(() => FileAlone() is { } alone && alone.ContainsKey("SavedScene"), Patience));
    }
}
