namespace Orrery.Platform.Storage;

/// <summary>How the preference database was found when the store opened.</summary>
public enum StoreOpenOutcome
{
    /// <summary>An existing database passed its check and was read.</summary>
    Opened,

    /// <summary>There was no database yet; an empty one was created.</summary>
    Created,

    /// <summary>
    /// The database was damaged, missing or empty while backups existed; the damaged file (if any)
    /// was moved aside and the newest good backup took its place.
    /// </summary>
    RestoredFromBackup,

    /// <summary>
    /// The last session did not end cleanly and its write-ahead log is gone; the database file
    /// itself is sound and play goes on from the last point copied into it.
    /// </summary>
    RecoveredWithoutLog,

    /// <summary>The database was damaged (or missing with only unusable backups) and no backup was usable; play starts from empty progress.</summary>
    StartedFresh,

    /// <summary>The folder or file could not be written; the store runs from memory and keeps retrying.</summary>
    Unavailable,
}
