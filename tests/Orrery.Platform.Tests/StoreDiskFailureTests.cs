/*
 * Runs the SQLite preference store and the platform start-up on a file system that really fills up
 * or turns read-only. Each test mounts its own tmpfs through TmpfsMount and skips when that cannot
 * be done. The two store tests force failed flushes, check that values stay readable from memory,
 * make the disk writable again and flush once more. They then close the store and reopen the file,
 * so the last assertions read what reached the disk. The third test starts the platform twice on a
 * read-only folder and expects the second start to be refused.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

/// <summary>The disk saying no, for real: a tiny tmpfs that fills up or is remounted read-only.</summary>
public sealed class StoreDiskFailureTests
{
    // Only Flush may trigger a retry, so every attempt in these tests is one the test asked for.
    private static readonly PreferenceStoreOptions NoTimedRetry = new() { RetryInterval = TimeSpan.FromHours(1) };
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void A_full_disk_keeps_changes_in_memory_and_writes_them_once_space_returns()
    {
        // Declared first so that it is disposed last: the stores and their open files are gone
        // before the unmount.
        using var mount = TmpfsMount.TryMount("1m", out var whyNot);
        Skip.If(mount is null, whyNot);
        var path = Path.Combine(mount.Path, "prefs.db");
        var big = new string('x', 300_000);
        using var log = new LogCapture();

        using (var store = SqlitePreferenceStore.Open(path, NoTimedRetry))
        {
            store.SetInt("before", 1);
            // Puts the database and one row on the disk while there is room, so the failure below
            // hits a store that has already worked.
            Assert.True(store.TryFlush(Patience));
            var filler = mount.Fill();

            store.SetString("big", big);
            store.SetInt("counter", 1);
            Assert.False(store.TryFlush(Patience));
            // Overwrites a change that is still waiting: 2, not 1, must reach the disk. The second
            // failed flush must not log a second warning.
            store.SetInt("counter", 2);
            Assert.False(store.TryFlush(Patience));
            Assert.False(store.IsWriting);
            Assert.Equal(big, store.GetString("big"));
            Assert.Equal(1, log.Count(LogLevel.Warning, "cannot write"));

            File.Delete(filler);
            Assert.True(store.TryFlush(Patience));
            Assert.True(store.IsWriting);
            Assert.Equal(1, log.Count(LogLevel.Info, "can be written again"));
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(StoreOpenOutcome.Opened, reopened.OpenReport.Outcome);
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.Equal(2, reopened.GetInt("counter"));
        Assert.Equal(big, reopened.GetString("big"));
    }

    [SkippableFact]
    public void A_read_only_folder_reads_the_saved_game_plays_from_memory_and_saves_once_writable()
    {
        using var mount = TmpfsMount.TryMount("4m", out var whyNot);
        Skip.If(mount is null, whyNot);
        var path = Path.Combine(mount.Path, "prefs.db");
        using (var first = SqlitePreferenceStore.Open(path)) first.SetString("SavedScene", "Hall");
        // The first store is closed by now; Linux refuses a read-only remount while a file is open
        // for writing.
        mount.SetReadOnly(true);
        using var log = new LogCapture();

        using (var store = SqlitePreferenceStore.Open(path, NoTimedRetry))
        {
            Assert.Equal(StoreOpenOutcome.Unavailable, store.OpenReport.Outcome);
            Assert.Equal("Store/Unwritable", store.OpenReport.NoticeTerm);
            Assert.Equal("Hall", store.GetString("SavedScene"));
            store.SetInt("p_SAFE_solved", 1);
            Assert.False(store.TryFlush(Patience));
            Assert.False(store.TryFlush(Patience));
            Assert.Equal(1, log.Count(LogLevel.Warning, "cannot write"));

            mount.SetReadOnly(false);
            Assert.True(store.TryFlush(Patience));
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal("Hall", reopened.GetString("SavedScene"));
        Assert.Equal(1, reopened.GetInt("p_SAFE_solved"));
    }

    [SkippableFact]
    public void A_read_only_data_folder_still_keeps_a_second_copy_out()
    {
        using var mount = TmpfsMount.TryMount("4m", out var whyNot);
        Skip.If(mount is null, whyNot);
        var options = new PlatformOptions { DataDirectory = mount.Path, InstallPrefs = false, InstallLogSink = false };
        using (PlatformServices.Start(options).Services) { }
        mount.SetReadOnly(true);

        using var first = PlatformServices.Start(options).Services;
        Assert.NotNull(first);
        Assert.True(first.HoldsInstanceLock);
        var second = PlatformServices.Start(options);
        Assert.False(second.Started);
        // Disposed by hand so that it stops while the folder is still read-only. The using
        // disposes it again at the end, so Dispose must bear a second call.
        first.Dispose();
        mount.SetReadOnly(false);
    }
}
