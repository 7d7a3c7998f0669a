using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Platform.Logging;
using Orrery.Platform.Storage;

namespace Orrery.Platform;

/// <summary>
/// The desktop services the game needs from its first frame: the data folder, the single-copy
/// lock, the durable preference store and the log file. <see cref="Dispose"/> is the clean shutdown:
/// it drains the store, closes the log and releases the lock, in that order.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private readonly InstanceLock _lock;
    private bool _disposed;

    private PlatformServices(string dataDirectory, InstanceLock instanceLock, FileLogSink? logSink, SqlitePreferenceStore store, string? language)
    {
        DataDirectory = dataDirectory;
        _lock = instanceLock;
        LogSink = logSink;
        Store = store;
        Language = language;
    }

    public string DataDirectory { get; }

    public SqlitePreferenceStore Store { get; }

    /// <summary>The log file sink; null when the folder could not take a log file.</summary>
    public FileLogSink? LogSink { get; }

    /// <summary>How the saved progress was found; its <see cref="StoreOpenReport.NoticeTerm"/> is what to tell the player.</summary>
    public StoreOpenReport StoreReport => Store.OpenReport;

    /// <summary>The language asked for on the command line, if any.</summary>
    public string? Language { get; }

    /// <summary>False when the lock file could not be made and a second copy would go unnoticed.</summary>
    public bool HoldsInstanceLock => _lock.Status == InstanceLockStatus.Acquired;

    /// <summary>
    /// Opens everything. Refuses (and opens nothing) when another copy of the game uses the data
    /// folder. Every other problem is logged and the game starts anyway, playing from memory.
    /// </summary>
    public static PlatformStartResult Start(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataDirectory;
        try
        {
            dataDirectory = Storage.DataDirectory.Resolve(options.DataDirectory, options.FolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dataDirectory = Storage.DataDirectory.Locate(options.DataDirectory, options.FolderName);
            Log.Warning($"Cannot create the data folder '{dataDirectory}' ({e.Message}); progress is kept in memory until it can be");
        }

        var instanceLock = InstanceLock.Acquire(dataDirectory);
        if (instanceLock.Status == InstanceLockStatus.HeldByAnotherCopy)
        {
            // The caller tells the player; an error line as well would say it twice on the console.
            Log.Info(instanceLock.Message);
            return PlatformStartResult.Refused(instanceLock.Message, InstanceLock.SecondCopyTerm);
        }

        FileLogSink? sink = null;
        if (options.InstallLogSink)
        {
            sink = new FileLogSink(Path.Combine(dataDirectory, FileLogSink.DefaultFileName), options.LogFileMaxBytes);
            Log.AddSink(sink);
        }
        Log.Info($"Data folder '{dataDirectory}'");

        var store = SqlitePreferenceStore.Open(Path.Combine(dataDirectory, options.DatabaseFileName), options.Store);
        if (options.InstallPrefs) Prefs.Store = store;
        return PlatformStartResult.Success(new PlatformServices(dataDirectory, instanceLock, sink, store, options.Language));
    }

    /// <summary>
    /// Drains and closes the store, closes the log file and releases the lock. An installed store
    /// stays installed: late reads still answer from its memory, late writes are logged and dropped.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Store.Dispose();
        if (LogSink is not null)
        {
            Log.RemoveSink(LogSink);
            LogSink.Dispose();
        }
        _lock.Dispose();
    }
}
