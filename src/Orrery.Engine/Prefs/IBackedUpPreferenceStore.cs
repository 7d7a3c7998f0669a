namespace Orrery.Engine.Prefs;

/// <summary>A store that keeps backup copies of the progress (the durable store of the desktop game).</summary>
public interface IBackedUpPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Asks for a backup copy of everything set before this call (and nothing set after it),
    /// taken away from the game thread. An empty or damaged store is never copied over a good backup.
    /// </summary>
    void Backup(BackupReason reason);
}
