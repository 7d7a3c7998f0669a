using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;

namespace Orrery.Platform.Storage;

/// <summary>
/// The durable preference store. Reads are answered from memory; every change updates memory and is
/// queued, and a writer thread commits everything queued so far to SQLite in one transaction. The
/// game thread never touches the disk and never waits on the writer, except in <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// <para>Memory is the truth for the running game. When the disk refuses a write (full, read-only,
/// gone) the changes stay queued as their net effect, one warning is logged, and the writer tries
/// again every <see cref="PreferenceStoreOptions.RetryInterval"/> (or at once on <see cref="Flush"/>)
/// until they land.</para>
/// <para>Changes made inside <see cref="Batch"/> are committed together or not at all. Batching is
/// meant for the game thread; a change from another thread during a batch joins that batch.</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable, INamedContext
{
    private readonly PreferenceStoreOptions _options;
    private readonly Thread _writer;
    private readonly EventHandler _onProcessExit;

    // Game side. _gate orders memory updates and queue entries; the writer never takes it.
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values;
    private readonly ConcurrentQueue<StoreWork> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private long _lastSequence;
    private int _batchDepth;
    private List<StoreChange>? _batch;
    private bool _disposed;
    private bool _warnedAfterDispose;

    // Published by the writer; Flush waits on _ackGate.
    private readonly object _ackGate = new();
    private long _durableSequence;
    private long _attempts;
    private long _attemptedSequence;
    private int _flushRequested;
    private volatile bool _stopping;
    private volatile bool _writerDone;
    private volatile bool _failing;

    // Writer thread only.
    private readonly PendingChanges _pending = new();
    private Dictionary<string, object> _fileContents = new(StringComparer.Ordinal);
    private KvDatabase? _db;
    private bool _rewriteAll;
    private bool _backupRequested;
    private long _drainedSequence;
    private long _retryAt;

    private SqlitePreferenceStore(string databasePath, PreferenceStoreOptions options)
    {
        _options = options;
        DatabasePath = Path.GetFullPath(databasePath);
        BackupDirectory = Path.GetFullPath(options.BackupDirectory ?? Path.Combine(Path.GetDirectoryName(DatabasePath)!, "backups"));
        OpenReport = new StoreOpenReport(StoreOpenOutcome.Unavailable, DatabasePath);

        using (var opened = new ManualResetEventSlim(false))
        {
            _writer = new Thread(() => Run(opened)) { IsBackground = true, Name = "Preference writer" };
            _writer.Start();
            opened.Wait();
        }
        _values = new Dictionary<string, object>(_fileContents, StringComparer.Ordinal);
        _onProcessExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onProcessExit;
    }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="databasePath"/> and reads it into memory.
    /// Never throws for a damaged or unwritable file: see <see cref="OpenReport"/>.
    /// </summary>
    public static SqlitePreferenceStore Open(string databasePath, PreferenceStoreOptions? options = null) =>
        new(databasePath, options ?? new PreferenceStoreOptions());

    public string DatabasePath { get; }

    public string BackupDirectory { get; }

    /// <summary>How the database was found at start; tells whether the player must be told about damage.</summary>
    public StoreOpenReport OpenReport { get; private set; }

    /// <summary>The sequence number of the last queued change, batch or backup.</summary>
    public long LastSequence => Interlocked.Read(ref _lastSequence);

    /// <summary>Everything queued up to this sequence number is committed.</summary>
    public long DurableSequence => Interlocked.Read(ref _durableSequence);

    /// <summary>False while the disk refuses writes and changes are held in memory only.</summary>
    public bool IsWriting => !_failing;

    /// <summary>
    /// Raised on the writer thread after a commit, with the sequence number up to which everything
    /// is now durable. Handlers must be quick and must not call back into the store's Flush or Dispose.
    /// </summary>
    public event Action<long>? Committed;

    string INamedContext.ContextName => "Preferences";

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value, static (old, v) => old is int i && i == v);

    // Bitwise, so that -0 replaces 0 and one NaN replaces another only when the bits differ.
    public void SetFloat(string key, float value) =>
        Set(key, value, static (old, v) => old is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(v));

    public void SetString(string key, string value) =>
        Set(key, value ?? "", static (old, v) => old is string s && string.Equals(s, v, StringComparison.Ordinal));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            QueueLocked(new StoreChange(StoreChangeKind.Delete, key, null));
        }
    }

    /// <summary>Removes every key; committed as one change, so a crash leaves either all keys or none.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            QueueLocked(new StoreChange(StoreChangeKind.DeleteAll, "", null));
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate) return new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    /// <summary>Runs <paramref name="changes"/> so that every change it makes is committed together.</summary>
    public void Batch(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        using (BeginBatch()) changes();
    }

    /// <summary>
    /// Starts a batch that ends when the result is disposed; batches nest. Changes are visible to
    /// reads at once and are queued as one unit when the outermost batch ends, even after an exception.
    /// </summary>
    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            _batchDepth++;
            _batch ??= [];
        }
        return new BatchScope(this);
    }

    /// <summary>
    /// Asks the writer for a rotating backup copy (the game calls this when a scene loads). It is
    /// taken after everything queued before it is committed; the oldest beyond
    /// <see cref="PreferenceStoreOptions.BackupCount"/> are removed.
    /// </summary>
    public void Backup()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue(new StoreWork(Interlocked.Increment(ref _lastSequence), default, null, Backup: true));
        }
        _wake.Set();
    }

    /// <summary>Blocks until everything set so far is durable, or one attempt to write it has failed.</summary>
    public void Flush() => TryFlush(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Makes the writer commit now and waits for it. True when everything set before the call is
    /// durable; false when the disk refused it (the changes stay queued) or the time ran out.
    /// </summary>
    public bool TryFlush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _lastSequence);
        // From a commit listener the writer would wait for itself.
        if (Thread.CurrentThread == _writer) return DurableSequence >= target;
        var clock = Stopwatch.StartNew();
        lock (_ackGate)
        {
            if (_durableSequence >= target) return true;
            var attemptsBefore = _attempts;
            Interlocked.Exchange(ref _flushRequested, 1);
            _wake.Set();
            while (_durableSequence < target && !_writerDone && !(_attempts > attemptsBefore && _attemptedSequence >= target))
            {
                if (timeout == Timeout.InfiniteTimeSpan)
                {
                    Monitor.Wait(_ackGate);
                    continue;
                }
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_ackGate, left)) break;
            }
            return _durableSequence >= target;
        }
    }

    /// <summary>Commits what is queued, closes the database and stops the writer. Reads keep working afterwards.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_batchDepth > 0)
            {
                _batchDepth = 1;
                EndBatchLocked();
            }
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
        _stopping = true;
        _wake.Set();
        if (Thread.CurrentThread != _writer) _writer.Join();
    }

    public override string ToString() => $"Preferences '{DatabasePath}'";

    private void Set<T>(string key, T value, Func<object, T, bool> sameAs) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Writing what is already there changes nothing durable either; skipping it (before
            // the value is boxed) keeps per-frame rewrites of unchanged values off the disk and the heap.
            if (_values.TryGetValue(key, out var old) && sameAs(old, value)) return;
            object boxed = value;
            _values[key] = boxed;
            QueueLocked(new StoreChange(StoreChangeKind.Set, key, boxed));
        }
    }

    private void QueueLocked(in StoreChange change)
    {
        if (_disposed)
        {
            if (!_warnedAfterDispose)
            {
                _warnedAfterDispose = true;
                Log.Warning($"Preference store: '{change.Key}' changed after the store was closed; kept in memory only", this);
            }
            return;
        }
        if (_batchDepth > 0)
        {
            _batch!.Add(change);
            return;
        }
        _queue.Enqueue(new StoreWork(Interlocked.Increment(ref _lastSequence), change, null, Backup: false));
        _wake.Set();
    }

    private void EndBatch()
    {
        lock (_gate) EndBatchLocked();
    }

    private void EndBatchLocked()
    {
        if (_batchDepth == 0 || --_batchDepth > 0) return;
        var changes = _batch!;
        _batch = null;
        if (changes.Count == 0 || _disposed) return;
        _queue.Enqueue(new StoreWork(Interlocked.Increment(ref _lastSequence), default, changes.ToArray(), Backup: false));
        _wake.Set();
    }

    // ---- writer thread ----

    private void Run(ManualResetEventSlim opened)
    {
        try
        {
            OpenAtStart();
        }
        catch (Exception e)
        {
            EnterFailing($"unexpected failure while opening: {e.Message}");
            OpenReport = new StoreOpenReport(StoreOpenOutcome.Unavailable, DatabasePath, Problem: e.Message);
        }
        finally
        {
            opened.Set();
        }

        while (true)
        {
            _wake.Reset();
            var stopping = _stopping;
            var flush = Interlocked.Exchange(ref _flushRequested, 0) == 1;
            Drain();
            var outstanding = _pending.HasChanges || _backupRequested;
            var due = !_failing || flush || stopping || Stopwatch.GetTimestamp() >= _retryAt;
            if (outstanding && due) Attempt();
            else if (!outstanding) MarkDurable(_drainedSequence);
            if (flush) PublishAttempt(_attemptedSequence, counted: false);
            if (stopping) break;
            _wake.Wait(outstanding && _failing ? RetryWait() : Timeout.Infinite);
        }

        if (_pending.HasChanges)
        {
            Log.Error($"Preference store: {_pending.Operations.Count + (_pending.ClearAll ? 1 : 0)} change(s) could not be written to '{DatabasePath}' before closing and are lost", this);
        }
        CloseDatabase();
        lock (_ackGate)
        {
            _writerDone = true;
            Monitor.PulseAll(_ackGate);
        }
    }

    private int RetryWait()
    {
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), _retryAt);
        return (int)Math.Clamp(left.TotalMilliseconds, 1, int.MaxValue);
    }

    private void Drain()
    {
        while (_queue.TryDequeue(out var work))
        {
            if (work.Backup) _backupRequested = true;
            else if (work.Group is { } group)
            {
                foreach (var change in group) _pending.Apply(change);
            }
            else _pending.Apply(work.Change);
            if (work.Sequence > _drainedSequence) _drainedSequence = work.Sequence;
        }
    }

    private void Attempt()
    {
        var covering = _drainedSequence;
        var ok = false;
        var reason = "the database was found damaged twice";
        // A second round only follows a file found damaged mid-game, which is replaced by a fresh one.
        for (var round = 0; round < 2 && !ok; round++)
        {
            try
            {
                _db ??= OpenDuringPlay();
                if (_pending.HasChanges)
                {
                    _db.Commit(_pending, _rewriteAll ? _fileContents : null);
                    _pending.ApplyTo(_fileContents);
                    _pending.Clear();
                    _rewriteAll = false;
                }
                ok = true;
            }
            catch (SqliteException e) when (KvDatabase.IsDamage(e))
            {
                CloseDatabase();
                if (!TryMoveAside(e.Message, out _))
                {
                    reason = $"damaged ({e.Message}) and cannot be moved aside";
                    break;
                }
                _rewriteAll = true;
            }
            catch (Exception e)
            {
                CloseDatabase();
                reason = e.Message;
                break;
            }
        }

        if (!ok) EnterFailing(reason);
        else
        {
            if (_failing)
            {
                _failing = false;
                Log.Info($"Preference store: '{DatabasePath}' can be written again; the held changes are saved", this);
            }
            if (_backupRequested)
            {
                _backupRequested = false;
                TakeBackup();
            }
            MarkDurable(covering);
        }
        PublishAttempt(covering, counted: true);
    }

    private void EnterFailing(string reason)
    {
        if (!_failing)
        {
            Log.Warning($"Preference store: cannot write '{DatabasePath}' ({reason}); playing on from memory and retrying every {_options.RetryInterval.TotalSeconds:0.###} s", this);
        }
        _failing = true;
        _retryAt = Stopwatch.GetTimestamp() + (long)(_options.RetryInterval.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Listeners hear of a commit before Flush returns for it.</summary>
    private void MarkDurable(long sequence)
    {
        if (sequence <= Interlocked.Read(ref _durableSequence)) return;
        try
        {
            Committed?.Invoke(sequence);
        }
        catch (Exception e)
        {
            Log.Error($"Preference store: a commit listener failed: {e.Message}", this);
        }
        lock (_ackGate)
        {
            Interlocked.Exchange(ref _durableSequence, sequence);
            Monitor.PulseAll(_ackGate);
        }
    }

    private void PublishAttempt(long covering, bool counted)
    {
        lock (_ackGate)
        {
            if (counted)
            {
                _attempts++;
                _attemptedSequence = covering;
            }
            Monitor.PulseAll(_ackGate);
        }
    }

    private void OpenAtStart()
    {
        var existed = File.Exists(DatabasePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            RemoveTemporaries();
            if (!existed)
            {
                // A log without its database (removed by hand, or a crash while moving a damaged
                // file aside) belongs to another file's pages and must never be replayed.
                TryDelete(DatabasePath + "-wal");
                TryDelete(DatabasePath + "-shm");
            }
            _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
            _fileContents = _db.LoadAll(Warn);
            OpenReport = new StoreOpenReport(existed ? StoreOpenOutcome.Opened : StoreOpenOutcome.Created, DatabasePath);
        }
        catch (DatabaseDamagedException e)
        {
            CloseDatabase();
            RecoverFromDamage(e.Message);
        }
        catch (Exception e)
        {
            CloseDatabase();
            StartUnavailable(e.Message);
        }
    }

    private void RecoverFromDamage(string problem)
    {
        if (!TryMoveAside(problem, out var movedTo))
        {
            StartUnavailable($"damaged ({problem}) and cannot be moved aside");
            return;
        }
        foreach (var backup in ListBackups())
        {
            try
            {
                var temporary = DatabasePath + ".restore.tmp";
                File.Copy(backup, temporary, overwrite: true);
                File.Move(temporary, DatabasePath, overwrite: true);
                _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
                _fileContents = _db.LoadAll(Warn);
                Log.Warning($"Preference store: progress restored from backup '{backup}'", this);
                OpenReport = new StoreOpenReport(StoreOpenOutcome.RestoredFromBackup, DatabasePath, movedTo, backup, problem);
                return;
            }
            catch (Exception e)
            {
                CloseDatabase();
                DeleteDatabaseFiles(DatabasePath);
                Log.Warning($"Preference store: backup '{backup}' is unusable ({e.Message})", this);
            }
        }
        try
        {
            _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
            _fileContents = new Dictionary<string, object>(StringComparer.Ordinal);
            Log.Warning("Preference store: no usable backup; starting from empty progress", this);
            OpenReport = new StoreOpenReport(StoreOpenOutcome.StartedFresh, DatabasePath, movedTo, null, problem);
        }
        catch (Exception e)
        {
            CloseDatabase();
            StartUnavailable(e.Message);
        }
    }

    private void StartUnavailable(string problem)
    {
        EnterFailing(problem);
        if (File.Exists(DatabasePath))
        {
            try
            {
                _fileContents = KvDatabase.ReadWithoutWriting(DatabasePath, Warn);
            }
            catch (Exception e)
            {
                Log.Warning($"Preference store: '{DatabasePath}' cannot be read either ({e.Message}); starting from empty progress", this);
            }
        }
        OpenReport = new StoreOpenReport(StoreOpenOutcome.Unavailable, DatabasePath, Problem: problem);
    }

    /// <summary>
    /// Opens the file again after a failed write. Memory is the truth by now, so a file found
    /// damaged is moved aside and a fresh one is filled from what the last good commit held.
    /// </summary>
    private KvDatabase OpenDuringPlay()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        try
        {
            return KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
        }
        catch (DatabaseDamagedException e)
        {
            if (!TryMoveAside(e.Message, out _)) throw new IOException($"'{DatabasePath}' is damaged and cannot be moved aside", e);
            _rewriteAll = true;
            return KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
        }
    }

    private bool TryMoveAside(string problem, out string movedTo)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        movedTo = $"{DatabasePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(movedTo); n++) movedTo = $"{DatabasePath}.corrupt-{stamp}-{n}";
        try
        {
            // The log goes first: a crash between the two moves must not leave a log behind that
            // SQLite would replay into the fresh file. Named so that SQLite pairs it with the moved file.
            if (File.Exists(DatabasePath + "-wal")) File.Move(DatabasePath + "-wal", movedTo + "-wal");
            File.Delete(DatabasePath + "-shm");
            File.Move(DatabasePath, movedTo);
            Log.Warning($"Preference store: '{DatabasePath}' is damaged ({problem}); moved aside as '{movedTo}'", this);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Preference store: '{DatabasePath}' is damaged ({problem}) and cannot be moved aside ({e.Message})", this);
            return false;
        }
    }

    private void TakeBackup()
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(BackupDirectory);
            var stem = Path.GetFileNameWithoutExtension(DatabasePath);
            var time = DateTime.UtcNow;
            string target;
            do
            {
                target = Path.Combine(BackupDirectory, $"{stem}-{time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.db");
                time = time.AddMilliseconds(1);
            }
            while (File.Exists(target));
            temporary = target + ".tmp";
            _db!.BackupTo(temporary);
            File.Move(temporary, target);
            temporary = null;
            foreach (var old in ListBackups().Skip(Math.Max(1, _options.BackupCount))) DeleteDatabaseFiles(old);
        }
        catch (Exception e)
        {
            Log.Warning($"Preference store: backup into '{BackupDirectory}' failed ({e.Message})", this);
            if (temporary is not null) DeleteDatabaseFiles(temporary);
        }
    }

    /// <summary>Backups newest first; the fixed-width time stamp in the name sorts them.</summary>
    private List<string> ListBackups()
    {
        if (!Directory.Exists(BackupDirectory)) return [];
        var stem = Path.GetFileNameWithoutExtension(DatabasePath) + "-";
        return Directory.EnumerateFiles(BackupDirectory)
            .Where(f => Path.GetFileName(f).StartsWith(stem, StringComparison.Ordinal) && f.EndsWith(".db", StringComparison.Ordinal))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Half-made copies left by a crash during a backup or restore.</summary>
    private void RemoveTemporaries()
    {
        DeleteDatabaseFiles(DatabasePath + ".restore.tmp");
        if (!Directory.Exists(BackupDirectory)) return;
        foreach (var f in Directory.EnumerateFiles(BackupDirectory, "*.tmp*")) TryDelete(f);
    }

    private static void DeleteDatabaseFiles(string path)
    {
        TryDelete(path);
        TryDelete(path + "-wal");
        TryDelete(path + "-shm");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Left for the next start's clean-up.
        }
    }

    private void CloseDatabase()
    {
        _db?.Dispose();
        _db = null;
    }

    private void Warn(string text) => Log.Warning(text, this);

    private sealed class BatchScope(SqlitePreferenceStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndBatch();
        }
    }
}
