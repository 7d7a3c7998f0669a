namespace Orrery.Platform.Storage;

/// <summary>Tuning of <see cref="SqlitePreferenceStore"/>; the defaults suit the game.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>How long the writer waits before trying again after the disk refused a write.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How many rotating backups <see cref="SqlitePreferenceStore.Backup"/> keeps.</summary>
    public int BackupCount { get; init; } = 3;

    /// <summary>Where backups go; null means a "backups" folder beside the database.</summary>
    public string? BackupDirectory { get; init; }

    /// <summary>The write-ahead log is truncated to this size after a checkpoint.</summary>
    public long JournalSizeLimit { get; init; } = 1024 * 1024;
}
