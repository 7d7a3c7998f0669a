/*
 * Damages a store's database file at chosen bytes and checks the recovery at the next start.
 * WriteProgress creates a save, with or without a backup, and FlipBits or a plain overwrite spoils
 * it while no store has it open. Opening it again must move the damaged file aside, restore the
 * newest usable backup or start empty, and report which of these happened. Captured log output
 * shows that the damage was also written to the log.
 */
using System.Text.RegularExpressions;
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

public sealed partial class StoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Nothing may follow the 14 digits, so the name of a moved log, which ends in "-wal", does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"prefs\.db\.corrupt-\d{14}$")]
    private static partial Regex MovedAsideName();

    /// <summary>
    /// The offsets follow SQLite's file format. Byte 100 is the page type of page 1, right behind
    /// the file header. The byte at one page size is the type of page 2, and the cell pointers of a
    /// leaf page start 8 bytes further on. The page size is read from the file before any bit is
    /// flipped.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "header magic", path => FlipBits(path, 0, 3) },
        { "page size field", path => FlipBits(path, 16, 1) },
        { "schema page type", path => FlipBits(path, 100, 1) },
        { "table page type", path => FlipBits(path, PageSize(path), 1) },
        { "cell pointers of the table page", path => FlipBits(path, PageSize(path) + 8, 4) },
        { "not a database at all", path => File.WriteAllText(path, "my notes, not a save game\n") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_newest_backup_restored(string damage, Action<string> spoil)
    {
        // The text serves only to tell the cases apart in the test results; the action does the
        // damage.
        _ = damage;
        WriteProgress(backupAfter: true);
        spoil(DbPath);
        // Has to exist before the store is opened, because the warning is written during opening.
        using var log = new LogCapture();

        using (var store = SqlitePreferenceStore.Open(DbPath))
        {
            var report = store.OpenReport;
            Assert.Equal(StoreOpenOutcome.RestoredFromBackup, report.Outcome);
            Assert.True(report.DataWasDamaged);
            Assert.Equal("Store/Corrupt", report.NoticeTerm);
            Assert.Matches(MovedAsideName(), report.DamagedFileMovedTo);
            Assert.True(File.Exists(report.DamagedFileMovedTo));
            Assert.StartsWith(store.BackupDirectory, report.RestoredFrom, StringComparison.Ordinal);
            Assert.Contains(log.Warnings, w => w.Text.Contains("is damaged", StringComparison.Ordinal) && w.Text.Contains(DbPath, StringComparison.Ordinal));

            // What the backup held, without the change made after it.
            Assert.Equal(40, store.Snapshot().Count);
            Assert.Equal("Hall", store.GetString("SavedScene"));
            Assert.False(store.HasKey("after-backup"));
            // Shows that the restored store accepts changes; the reopening below must find this
            // one.
            store.SetInt("after-restore", 1);
        }
        Assert.Equal("ok", SqlitePreferenceStoreTests.Query(DbPath, "PRAGMA integrity_check"));
        using var reopened = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(StoreOpenOutcome.Opened, reopened.OpenReport.Outcome);
        Assert.Equal(1, reopened.GetInt("after-restore"));
    }

    [Fact]
    public void Without_a_usable_backup_play_starts_from_empty_progress()
    {
        WriteProgress(backupAfter: false);
        // One changed byte, the type of the second page, is enough to make the save unusable.
        FlipBits(DbPath, PageSize(DbPath), 1);

        using var store = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(StoreOpenOutcome.StartedFresh, store.OpenReport.Outcome);
        Assert.Equal("Store/CorruptNoBackup", store.OpenReport.NoticeTerm);
        Assert.Empty(store.Snapshot());
        Assert.True(File.Exists(store.OpenReport.DamagedFileMovedTo));
        store.SetInt("fresh", 1);
        // The new file must be writable as well, not merely open and empty.
        Assert.True(store.TryFlush(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_damaged_newest_backup_is_skipped_for_the_next_one()
    {
        using (var store = SqlitePreferenceStore.Open(DbPath))
        {
            store.SetInt("scene", 1);
            store.Backup();
            store.Flush();
            store.SetInt("scene", 2);
            store.Backup();
            store.Flush();
        }
        // Leaves out subfolders and sorts by name, so the first entry is the copy with scene 1 and
        // the second the one with scene 2.
        var backups = Directory.GetFiles(Path.Combine(_folder.Path, "backups")).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, backups.Length);
        FlipBits(backups[1], 0, 2);
        FlipBits(DbPath, 0, 2);

        using var log = new LogCapture();
        using var restored = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, restored.OpenReport.Outcome);
        // The report must name the older copy from this folder, the one that was really used.
        Assert.Equal(backups[0], restored.OpenReport.RestoredFrom);
        Assert.Equal(1, restored.GetInt("scene"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "is unusable"));
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_both_stay_for_inspection()
    {
        // The second round opens the empty store left by the first, writes to it and damages it
        // again. A fixed name for the moved file would collide or overwrite the first one.
        for (var round = 0; round < 2; round++)
        {
            using (var store = SqlitePreferenceStore.Open(DbPath)) store.SetInt("k", round);
            FlipBits(DbPath, 0, 2);
            using var damaged = SqlitePreferenceStore.Open(DbPath);
            Assert.Equal(StoreOpenOutcome.StartedFresh, damaged.OpenReport.Outcome);
        }
        // Logs moved along with a database match the pattern too, so they are left out of the
        // count.
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "prefs.db.corrupt-*").Count(f => !f.EndsWith("-wal", StringComparison.Ordinal)));
    }

    private void WriteProgress(bool backupAfter)
    {
        using var store = SqlitePreferenceStore.Open(DbPath);
        store.SetString("SavedScene", "Hall");
        for (var i = 0; i < 39; i++) store.SetInt($"s_ITEMS_item{i}", i);
        // Returning here still closes the store, so the progress is saved but no backup exists.
        if (!backupAfter) return;
        store.Backup();
        store.Flush();
        // Exists only in the database and not in the backup, which lets a test tell a restored
        // store from the damaged original.
        store.SetInt("after-backup", 1);
    }

    private static int PageSize(string path)
    {
        var header = new byte[18];
        using (var f = File.OpenRead(path)) f.ReadExactly(header);
        // The two bytes are stored high byte first, so 0x10 0x00 reads as 4096.
        return (header[16] << 8) | header[17];
    }

    /// <summary>Inverts some bits of <paramref name="count"/> bytes, as a failing disk or a stray write would.</summary>
    private static void FlipBits(string path, int offset, int count)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var bytes = new byte[count];
        f.Position = offset;
        f.ReadExactly(bytes);
        // The mask flips four bits of each byte, so no byte can stay as it was: 0x53 becomes 0xF6.
        // Flipping the same bytes twice would restore them.
        for (var i = 0; i < count; i++) bytes[i] ^= 0b1010_0101;
        // Reading moved the position forward, so it is set back to overwrite the same bytes.
        f.Position = offset;
        f.Write(bytes);
    }
}
