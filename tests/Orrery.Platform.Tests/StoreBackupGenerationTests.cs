/*
 * Tests which backups a preference store keeps, and what each copy contains. The store gets its
 * time from a field that the tests move forward by hand, so minutes and days pass without waiting.
 * A test writes values, requests backups, flushes or disposes the store so the files are complete,
 * and then reads the copies directly with SQL. Scene-load copies, daily copies and new-game copies
 * lie in separate folders, and each kind has its own limit.
 */
using Orrery.Engine.Prefs;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

/// <summary>Backups that keep history: generations a loss cannot rotate away, and copies that hold exactly their moment.</summary>
public sealed class StoreBackupGenerationTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The store reads this through a lambda, so changing it also moves the clock of a store that
    /// is already open. xUnit builds a new instance for each test, so every test starts at 09:00.
    /// </summary>
    private DateTime _now = new(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private string DbPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only the limit for ordinary copies varies between tests. The daily limit of 3 and the
    /// new-game limit of 2 are fixed, and the assertions count on them.
    /// </summary>
    private SqlitePreferenceStore Open(int backupCount = 3) => SqlitePreferenceStore.Open(DbPath, new PreferenceStoreOptions
    {
        BackupCount = backupCount,
        DailyBackupCount = 3,
        NewGameBackupCount = 2,
        UtcNow = () => _now,
    });

    /// <summary>
    /// Lists one backup folder without its subfolders, so the default call leaves out daily and
    /// new-game copies. File names sort by time, which makes the first entry the oldest and the
    /// last the newest. A folder that was never created counts as empty.
    /// </summary>
    private string[] Files(string sub = "") =>
        Directory.Exists(Path.Combine(_folder.Path, "backups", sub))
            ? Directory.GetFiles(Path.Combine(_folder.Path, "backups", sub), "*.db").Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>
    /// SQLite integers arrive as long, so the cast fails on a text or float value, and also when
    /// the key is missing.
    /// </summary>
    private static long Value(string backup, string key) => (long)SqlitePreferenceStoreTests.Query(backup, $"SELECT v FROM kv WHERE k = '{key}'")!;

    [Fact]
    public void The_copy_before_New_game_holds_the_old_game_exactly_and_outlives_later_scene_loads()
    {
        using (var store = Open())
        {
            store.SetString("SavedScene", "Study");
            store.SetInt("p_SAFE_solved", 1);
            store.Flush();

            // As the menu's New game does it: the copy first, then the clearing, in one go.
            Prefs.Store = store;
            Prefs.BackupBeforeNewGame();
            store.DeleteAll();
            store.SetFloat("OptionsMusicVol", 0.5f);
            // Prefs.Store is static and outlives this test, so it is pointed away from the store
            // before the block disposes it.
            Prefs.Store = new MemoryPreferenceStore();

            // Six copies against a limit of three push out scenes 0, 1 and 2. A new-game copy
            // sharing that rotation would be gone as well.
            for (var i = 0; i < 6; i++)
            {
                _now = _now.AddMinutes(1);
                store.SetInt("scene", i);
                store.Backup();
            }
            store.Flush();
        }

        var newGame = Assert.Single(Files("new-game"));
        Assert.Equal("Study", SqlitePreferenceStoreTests.Query(newGame, "SELECT v FROM kv WHERE k = 'SavedScene'"));
        Assert.Equal(1L, Value(newGame, "p_SAFE_solved"));
        // The volume was set after the copy was requested, so finding it here would mean the copy
        // was taken too late.
        Assert.Equal(0L, SqlitePreferenceStoreTests.Query(newGame, "SELECT count(*) FROM kv WHERE k = 'OptionsMusicVol'"));
        Assert.Equal([3L, 4L, 5L], Files().Select(b => Value(b, "scene")));
    }

    [Fact]
    public void Every_backup_holds_what_was_set_before_its_request_and_nothing_after()
    {
        // With room for ten copies none of the five is rotated out, so each request can be
        // checked.
        using var store = Open(backupCount: 10);
        for (var i = 1; i <= 5; i++)
        {
            _now = _now.AddSeconds(1);
            store.SetInt("counter", i);
            store.Backup();
            // There is no flush between the request and this write. A copy made from the state at
            // writing time, not at request time, would hold 100 instead of 1.
            store.SetInt("counter", i * 100);
        }
        store.Flush();
        Assert.Equal([1L, 2L, 3L, 4L, 5L], Files().Select(b => Value(b, "counter")));
    }

    [Fact]
    public void Each_day_keeps_its_first_copy_for_the_configured_number_of_days()
    {
        using (var store = Open())
        {
            for (var day = 0; day < 5; day++)
            {
                for (var load = 0; load < 3; load++)
                {
                    // Three loads at 9, 10 and 11 o'clock on each of five days give values from
                    // "0.0" to "4.2".
                    _now = new DateTime(2025, 3, 1 + day, 9 + load, 0, 0, DateTimeKind.Utc);
                    store.SetString("visit", $"{day}.{load}");
                    store.Backup();
                    store.Flush();
                }
            }
        }
        var dailies = Files("daily");
        // Days 0 and 1 fall to the three-day limit, and each remaining day shows load 0, its first
        // copy. The ordinary folder keeps the last three loads regardless of day.
        Assert.Equal(["2.0", "3.0", "4.0"], dailies.Select(b => (string)SqlitePreferenceStoreTests.Query(b, "SELECT v FROM kv WHERE k = 'visit'")!));
        Assert.Equal(["4.0", "4.1", "4.2"], Files().Select(b => (string)SqlitePreferenceStoreTests.Query(b, "SELECT v FROM kv WHERE k = 'visit'")!));
    }

    [Fact]
    public void An_empty_store_is_never_copied_over_a_backup()
    {
        using var store = Open();
        store.Backup();
        store.Flush();
        _now = _now.AddMinutes(1);
        store.Backup();
        store.Flush();
        // With no backup present yet, even an empty store gets its first copy. The second request,
        // also empty, adds nothing.
        Assert.Single(Files());

        _now = _now.AddMinutes(1);
        store.SetString("SavedScene", "Hall");
        store.Backup();
        store.Flush();
        store.DeleteAll();
        // Five empty requests would be enough to push the one-row copy out of three places. The
        // two files left are the first empty copy and the one holding "Hall".
        for (var i = 0; i < 5; i++)
        {
            _now = _now.AddMinutes(1);
            store.Backup();
        }
        store.Flush();
        Assert.Equal([0L, 1L], Files().Select(b => (long)SqlitePreferenceStoreTests.Query(b, "SELECT count(*) FROM kv")!));
    }

    [Fact]
    public void Solving_a_puzzle_takes_a_backup_once_and_after_its_whole_batch()
    {
        using var store = Open(backupCount: 10);
        // None of these may trigger a copy: a solved key set to 0, a progress key set to 1, and a
        // key that merely contains "_solved".
        store.SetInt("p_DOOR_solved", 0);
        store.SetInt("p_DOOR_progress", 1);
        store.SetString("p_DOOR_solved_note", "1");
        store.Flush();
        Assert.Empty(Files());

        // The change from 0 to 1 produces the copy by itself; Backup is not called in this test.
        store.SetInt("p_DOOR_solved", 1);
        store.Flush();
        Assert.Equal(1L, Value(Assert.Single(Files()), "p_DOOR_solved"));

        // Written again as it is: no news, no copy.
        store.SetInt("p_DOOR_solved", 1);
        store.Flush();
        Assert.Single(Files());

        _now = _now.AddMinutes(1);
        store.Batch(() =>
        {
            store.SetInt("p_SAFE_solved", 1);
            // Set after the solved key but within the same batch, so the copy must wait for the
            // end of the batch to include it.
            store.SetInt("s_ITEMS_safe_key", 1);
        });
        store.Flush();
        var newest = Files()[^1];
        Assert.Equal(2, Files().Length);
        Assert.Equal(1L, Value(newest, "p_SAFE_solved"));
        Assert.Equal(1L, Value(newest, "s_ITEMS_safe_key"));
    }

    [Fact]
    public void After_a_lost_save_short_play_cannot_rotate_the_good_copies_away()
    {
        using (var store = Open())
        {
            // These 31 rows mark the good state. Play after the loss adds SavedScene, so later
            // copies hold 32.
            for (var i = 0; i < 31; i++) store.SetInt($"s_ITEMS_item{i}", 1);
            for (var load = 0; load < 3; load++)
            {
                _now = _now.AddMinutes(1);
                store.Backup();
            }
        }
        File.Delete(DbPath);

        using (var store = Open())
        {
            Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.OpenReport.Outcome);
            Assert.Equal(31, store.Snapshot().Count);
            for (var load = 0; load < 5; load++)
            {
                _now = _now.AddMinutes(1);
                store.SetString("SavedScene", $"Room{load}");
                store.Backup();
            }
        }
        Assert.All(Files(), b => Assert.Equal(32L, SqlitePreferenceStoreTests.Query(b, "SELECT count(*) FROM kv")));
        // All eight requests fall on one day. The daily copy is the first of them, and the five
        // later ones cannot replace it.
        Assert.Equal(31L, SqlitePreferenceStoreTests.Query(Assert.Single(Files("daily")), "SELECT count(*) FROM kv"));
    }
}
