namespace Orrery.Platform.Storage;

/// <summary>Tuning of <see cref="SqlitePreferenceStore"/>; the defaults suit the game.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>How long the writer waits before trying again after the disk refused a write.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How many of the newest scene-load and solved-puzzle backups are kept.</summary>
    public int BackupCount { get; init; } = 4;

    /// <summary>How many days keep their first backup of the day.</summary>
    public int DailyBackupCount { get; init; } = 7;

    /// <summary>How many backups taken before a New game are kept.</summary>
    public int NewGameBackupCount { get; init; } = 3;

    /// <summary>Where backups go; null means a "backups" folder beside the database.</summary>
    public string? BackupDirectory { get; init; }

    /// <summary>The write-ahead log is truncated to this size after a checkpoint.</summary>
    public long JournalSizeLimit { get; init; } = 1024 * 1024;

    /// <summary>
    /// At most this long after a commit its changes are copied from the write-ahead log into the
    /// database file itself, so that the file alone holds recent progress. Backups and drains
    /// (<see cref="SqlitePreferenceStore.Flush"/>) do it at once.
    /// </summary>
    public TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A change after which a backup is taken (<see cref="Engine.Prefs.BackupReason.PuzzleSolved"/>);
    /// null takes none. By default: a puzzle's solved flag, the integer 1 under a key ending in "solved".
    /// </summary>
    public Func<string, object, bool>? BackupAfterChange { get; init; } = IsPuzzleSolved;

    /// <summary>The clock of backup time stamps and days (UTC); tests move it.</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    /// <summary>The game's solved flag: the integer 1 under the puzzle's prefix followed by "solved".</summary>
    public static bool IsPuzzleSolved(string key, object value) =>
        value is 1 && key.EndsWith("solved", StringComparison.Ordinal);
}
