namespace Orrery.Platform.Storage;

/// <summary>
/// What happened when the store opened, for the log and for telling the player. The game shows the
/// text of <see cref="NoticeTerm"/> (English <see cref="Notice"/> when it has no translation).
/// </summary>
public sealed record StoreOpenReport(
    StoreOpenOutcome Outcome,
    string DatabasePath,
    string? DamagedFileMovedTo = null,
    string? RestoredFrom = null,
    string? Problem = null)
{
    public const string CorruptRestoredTerm = "Store/Corrupt";
    public const string CorruptLostTerm = "Store/CorruptNoBackup";
    public const string UnwritableTerm = "Store/Unwritable";
    public const string LogLostTerm = "Store/LogLost";

    /// <summary>True when saved progress was damaged and something other than the saved file is being used.</summary>
    public bool DataWasDamaged => Outcome is StoreOpenOutcome.RestoredFromBackup or StoreOpenOutcome.StartedFresh or StoreOpenOutcome.RecoveredWithoutLog;

    /// <summary>The localisation term of the message to show the player, or null when there is nothing to tell.</summary>
    public string? NoticeTerm => Outcome switch
    {
        StoreOpenOutcome.RestoredFromBackup => CorruptRestoredTerm,
        StoreOpenOutcome.StartedFresh => CorruptLostTerm,
        StoreOpenOutcome.RecoveredWithoutLog => LogLostTerm,
        StoreOpenOutcome.Unavailable => UnwritableTerm,
        _ => null,
    };

    /// <summary>The English message matching <see cref="NoticeTerm"/>.</summary>
    public string? Notice => Outcome switch
    {
        StoreOpenOutcome.RestoredFromBackup => "Your saved game was damaged. It has been restored from the most recent backup.",
        StoreOpenOutcome.StartedFresh => "Your saved game was damaged and could not be restored. A new game has been started.",
        StoreOpenOutcome.RecoveredWithoutLog => "The game was not closed properly and its last moments could not be kept. You continue from the last point saved safely.",
        StoreOpenOutcome.Unavailable => "Your progress cannot be saved at the moment. The game keeps trying.",
        _ => null,
    };
}
