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
/// <para>A saved game that is missing, empty, damaged or whose values fail their checksums is never
/// turned into a new game while a good backup exists: the newest good backup is restored whole and
/// <see cref="OpenReport"/> says so, for the player to be told.</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IBackedUpPreferenceStore, IDisposable, INamedContext
{
    private const string NewGameFolder = "new-game";
    private const string DailyFolder = "daily";
    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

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
    private bool _backupAfterBatch;
    private bool _disposed;
    private bool _warnedAfterDispose;

    // Published by the writer; Flush waits on _ackGate.
    private readonly object _ackGate = new();
    private long _durableSequence;
    private long _attempts;
    private long _attemptedSequence;
    private long _checkpointedSequence;
    private int _flushRequested;
    private volatile bool _stopping;
    private volatile bool _writerDone;
    private volatile bool _failing;

    // Writer thread only.
    private readonly PendingChanges _pending = new();
    private Dictionary<string, object> _fileContents = new(StringComparer.Ordinal);
    private KvDatabase? _db;
    private bool _rewriteAll;
    private BackupReason? _backupRequested;
    private long _drainedSequence;
    private long _retryAt;
    private long _checkpointAt;
    private bool _warnedCheckpoint;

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

    /// <summary>
    /// Raised on the thread that made a change, in the order of the changes and before the writer
    /// can see them, with the sequence number <see cref="Committed"/> will report: the key and the
    /// new value (int, float or string), a null value for a deleted key, a null key for
    /// <see cref="DeleteAll"/>. Every change of a batch carries the batch's number. For tracing
    /// (the crash harness); handlers must be quick and must not touch the store.
    /// </summary>
    public event Action<long, string?, object?>? Queued;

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

    /// <summary>Asks the writer for a backup copy, as when a scene loads (<see cref="BackupReason.SceneLoaded"/>).</summary>
    public void Backup() => Backup(BackupReason.SceneLoaded);

    /// <summary>
    /// Asks the writer for a backup copy of everything queued before this call and of nothing queued
    /// after it. Scene-load and solved-puzzle copies share a rotation of
    /// <see cref="PreferenceStoreOptions.BackupCount"/>; copies before a New game keep their own, and
    /// the first copy of each day is kept as the day's. An empty store is not copied, and a copy that
    /// fails its checks never replaces a good one.
    /// </summary>
    public void Backup(BackupReason reason)
    {
        lock (_gate)
        {
            if (_disposed) return;
            QueueBackupLocked(reason);
        }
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
            if (_durableSequence >= target && _checkpointedSequence >= target) return true;
            var attemptsBefore = _attempts;
            Interlocked.Exchange(ref _flushRequested, 1);
            _wake.Set();
            while (!_writerDone)
            {
                // Done once the file itself holds it (the log copied in), or once an attempt to write it failed.
                if (_durableSequence >= target && _checkpointedSequence >= target) break;
                if (_durableSequence < target && _attempts > attemptsBefore && _attemptedSequence >= target) break;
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
            if (_options.BackupAfterChange is { } after && after(key, boxed) && !_disposed)
            {
                if (_batchDepth > 0) _backupAfterBatch = true;
                else QueueBackupLocked(BackupReason.PuzzleSolved);
            }
        }
    }

    private void QueueBackupLocked(BackupReason reason)
    {
        _queue.Enqueue(new StoreWork(Interlocked.Increment(ref _lastSequence), default, null, reason));
        _wake.Set();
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
        var sequence = Interlocked.Increment(ref _lastSequence);
        RaiseQueued(sequence, change);
        _queue.Enqueue(new StoreWork(sequence, change, null, null));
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
        var backup = _backupAfterBatch;
        _backupAfterBatch = false;
        if (changes.Count == 0 || _disposed) return;
        var sequence = Interlocked.Increment(ref _lastSequence);
        foreach (var change in changes) RaiseQueued(sequence, change);
        _queue.Enqueue(new StoreWork(sequence, default, changes.ToArray(), null));
        _wake.Set();
        if (backup) QueueBackupLocked(BackupReason.PuzzleSolved);
    }

    private void RaiseQueued(long sequence, in StoreChange change)
    {
        if (Queued is not { } queued) return;
        queued(sequence, change.Kind == StoreChangeKind.DeleteAll ? null : change.Key, change.Kind == StoreChangeKind.Set ? change.Value : null);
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

        var flush = false;
        while (true)
        {
            _wake.Reset();
            var stopping = _stopping;
            if (Interlocked.Exchange(ref _flushRequested, 0) == 1) flush = true;
            var stoppedAtBackup = Drain();
            var outstanding = _pending.HasChanges || _backupRequested is not null;
            var due = !_failing || flush || stopping || Stopwatch.GetTimestamp() >= _retryAt;
            if (outstanding && due) Attempt();
            else if (!outstanding) MarkDurable(_drainedSequence);
            // What was queued after the backup follows at once, and a waiting Flush with it.
            if (stoppedAtBackup) continue;
            if (flush)
            {
                // A drain leaves the file itself holding everything, not just the log.
                if (!_failing) Checkpoint();
                PublishCheckpoint();
                PublishAttempt(_attemptedSequence, counted: false);
                flush = false;
            }
            else if (_checkpointAt != 0 && Stopwatch.GetTimestamp() >= _checkpointAt && !_failing)
            {
                Checkpoint();
            }
            if (stopping) break;
            _wake.Wait(WaitTime(outstanding));
        }

        if (_pending.HasChanges)
        {
            Log.Error($"Preference store: {_pending.Operations.Count + (_pending.ClearAll ? 1 : 0)} change(s) could not be written to '{DatabasePath}' before closing and are lost", this);
        }
        else if (_db is not null && !_failing)
        {
            try
            {
                _db.MarkOpen(false);
            }
            catch (Exception e)
            {
                Log.Warning($"Preference store: '{DatabasePath}' could not be marked closed ({e.Message})", this);
            }
        }
        CloseDatabase();
        lock (_ackGate)
        {
            _writerDone = true;
            Monitor.PulseAll(_ackGate);
        }
    }

    private int WaitTime(bool outstanding)
    {
        var now = Stopwatch.GetTimestamp();
        var wait = Timeout.Infinite;
        if (outstanding && _failing) wait = Milliseconds(now, _retryAt);
        if (_checkpointAt != 0 && !_failing)
        {
            var untilCheckpoint = Milliseconds(now, _checkpointAt);
            wait = wait == Timeout.Infinite ? untilCheckpoint : Math.Min(wait, untilCheckpoint);
        }
        return wait;
    }

    private static int Milliseconds(long now, long then) =>
        (int)Math.Clamp(Stopwatch.GetElapsedTime(now, then).TotalMilliseconds, 1, int.MaxValue);

    /// <summary>
    /// Takes queued work into <see cref="_pending"/>. Stops after a backup request, so that the copy
    /// holds what was queued before it and nothing after; true when it stopped there. While the disk
    /// refuses writes, requests merge into one copy taken once it works again.
    /// </summary>
    private bool Drain()
    {
        while (_queue.TryDequeue(out var work))
        {
            if (work.Sequence > _drainedSequence) _drainedSequence = work.Sequence;
            if (work.Backup is { } reason)
            {
                if (_failing || _backupRequested is not null)
                {
                    if (reason == BackupReason.NewGame || _backupRequested == BackupReason.NewGame)
                        Log.Warning("Preference store: the backup before New game could not be taken in time (the disk refused writes); a later copy is taken instead", this);
                    _backupRequested = BackupReason.SceneLoaded;
                    continue;
                }
                _backupRequested = reason;
                return true;
            }
            if (work.Group is { } group)
            {
                foreach (var change in group) _pending.Apply(change);
            }
            else _pending.Apply(work.Change);
        }
        return false;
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
                if (_pending.HasChanges || _rewriteAll)
                {
                    _db.Commit(_pending, _fileContents, _rewriteAll);
                    _pending.ApplyTo(_fileContents);
                    _pending.Clear();
                    _rewriteAll = false;
                    if (_checkpointAt == 0) _checkpointAt = Stopwatch.GetTimestamp() + (long)(_options.CheckpointInterval.TotalSeconds * Stopwatch.Frequency);
                }
                ok = true;
            }
            catch (Exception e) when (e is DatabaseDamagedException || (e is SqliteException s && KvDatabase.IsDamage(s)))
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
            if (_backupRequested is { } backup)
            {
                _backupRequested = null;
                TakeBackup(backup);
            }
            MarkDurable(covering);
        }
        PublishAttempt(covering, counted: true);
    }

    private void PublishCheckpoint()
    {
        lock (_ackGate)
        {
            _checkpointedSequence = Math.Max(_checkpointedSequence, _durableSequence);
            Monitor.PulseAll(_ackGate);
        }
    }

    private void Checkpoint()
    {
        _checkpointAt = 0;
        if (_db is null) return;
        try
        {
            _db.Checkpoint();
            _warnedCheckpoint = false;
            if (!_pending.HasChanges) PublishCheckpoint();
        }
        catch (Exception e)
        {
            // The log still holds every commit; the next checkpoint tries again.
            if (!_warnedCheckpoint) Log.Warning($"Preference store: the log of '{DatabasePath}' could not be copied into the file ({e.Message})", this);
            _warnedCheckpoint = true;
        }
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

    /// <summary>
    /// Opens the saved game. A file that is missing or holds nothing while backups exist, or that is
    /// damaged, is replaced by the newest good backup; a clean file whose last session ended without
    /// a log is kept and reported. Every way out leaves the file marked open and its log checkpointed.
    /// </summary>
    private void OpenAtStart()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            RemoveTemporaries();
            var existed = File.Exists(DatabasePath);
            var logExisted = File.Exists(DatabasePath + "-wal");
            var haveBackups = ListBackups().Count > 0;
            if (!existed)
            {
                // A log without its database (removed by hand, or a crash while moving a damaged
                // file aside) belongs to another file's pages and must never be replayed.
                TryDelete(DatabasePath + "-wal");
                TryDelete(DatabasePath + "-shm");
                if (haveBackups)
                {
                    Log.Warning($"Preference store: the saved game '{DatabasePath}' is missing", this);
                    RestoreFromBackups("the saved game file is missing", movedTo: null);
                    return;
                }
            }
            // A file that holds no saved game is a loss only when something could have been saved:
            // without a single backup the game never got past its first scene.
            _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit, mayStartEmpty: !haveBackups);
            _fileContents = _db.LoadAll(Warn);
            if (existed && _db.WasLeftOpen && !logExisted)
            {
                Log.Warning($"Preference store: the last session ended without closing '{DatabasePath}' and its log is gone; playing on from what the file holds", this);
                OpenReport = new StoreOpenReport(StoreOpenOutcome.RecoveredWithoutLog, DatabasePath, Problem: "the write-ahead log of an unfinished session is missing");
            }
            else
            {
                OpenReport = new StoreOpenReport(existed ? StoreOpenOutcome.Opened : StoreOpenOutcome.Created, DatabasePath);
            }
            FinishOpening();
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

    /// <summary>Marks the file open (so that a lost log is noticed next time) and copies the log into it.</summary>
    private void FinishOpening()
    {
        _db!.MarkOpen(true);
        _db.Checkpoint();
    }

    private void RecoverFromDamage(string problem)
    {
        if (!TryMoveAside(problem, out var movedTo))
        {
            StartUnavailable($"damaged ({problem}) and cannot be moved aside");
            return;
        }
        RestoreFromBackups(problem, movedTo);
    }

    /// <summary>
    /// Puts the newest backup that passes every check (pages, checksums, digest) and holds at least
    /// one value in place of the saved game, whole: values are never mixed from different copies.
    /// </summary>
    private void RestoreFromBackups(string problem, string? movedTo)
    {
        foreach (var backup in ListBackups())
        {
            try
            {
                var temporary = DatabasePath + ".restore.tmp";
                File.Copy(backup, temporary, overwrite: true);
                TryDelete(DatabasePath + "-wal");
                TryDelete(DatabasePath + "-shm");
                File.Move(temporary, DatabasePath, overwrite: true);
                _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit, mayStartEmpty: false);
                var contents = _db.LoadAll(Warn);
                if (contents.Count == 0) throw new DatabaseDamagedException("it holds no values");
                _fileContents = contents;
                FinishOpening();
                Log.Warning($"Preference store: progress restored from backup '{backup}'", this);
                OpenReport = new StoreOpenReport(StoreOpenOutcome.RestoredFromBackup, DatabasePath, movedTo, backup, problem);
                return;
            }
            catch (Exception e) when (e is DatabaseDamagedException || (e is SqliteException s && KvDatabase.IsDamage(s)))
            {
                CloseDatabase();
                DeleteDatabaseFiles(DatabasePath);
                Log.Warning($"Preference store: backup '{backup}' is unusable ({e.Message})", this);
            }
            catch (Exception e)
            {
                // The copy is fine but the disk will not take it now: play from the copy and put
                // it in place as a whole once the disk accepts writes.
                CloseDatabase();
                StartUnavailable(e.Message, backup);
                _rewriteAll = true;
                return;
            }
        }
        try
        {
            DeleteDatabaseFiles(DatabasePath);
            _db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
            _fileContents = _db.LoadAll(Warn);
            FinishOpening();
            Log.Warning("Preference store: no usable backup; starting from empty progress", this);
            OpenReport = new StoreOpenReport(StoreOpenOutcome.StartedFresh, DatabasePath, movedTo, null, problem);
        }
        catch (Exception e)
        {
            CloseDatabase();
            StartUnavailable(e.Message);
        }
    }

    private void StartUnavailable(string problem, string? readFrom = null)
    {
        EnterFailing(problem);
        readFrom ??= DatabasePath;
        if (File.Exists(readFrom))
        {
            try
            {
                _fileContents = KvDatabase.ReadWithoutWriting(readFrom, Warn);
            }
            catch (Exception e)
            {
                Log.Warning($"Preference store: '{readFrom}' cannot be read either ({e.Message}); starting from empty progress", this);
            }
        }
        OpenReport = new StoreOpenReport(StoreOpenOutcome.Unavailable, DatabasePath, RestoredFrom: readFrom == DatabasePath ? null : readFrom, Problem: problem);
    }

    /// <summary>
    /// Opens the file again after a failed write. Memory is the truth by now, so a file found
    /// damaged is moved aside and a fresh one is filled from what the last good commit held.
    /// </summary>
    private KvDatabase OpenDuringPlay()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        KvDatabase? db = null;
        try
        {
            db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
            // Read back only for the checksums a commit builds on; memory keeps what the game sees.
            if (!_rewriteAll) db.LoadAll(Warn);
        }
        catch (DatabaseDamagedException e)
        {
            db?.Dispose();
            if (!TryMoveAside(e.Message, out _)) throw new IOException($"'{DatabasePath}' is damaged and cannot be moved aside", e);
            _rewriteAll = true;
            db = KvDatabase.Open(DatabasePath, _options.JournalSizeLimit);
        }
        try
        {
            db.MarkOpen(true);
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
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

    private string NewGameDirectory => Path.Combine(BackupDirectory, NewGameFolder);

    private string DailyDirectory => Path.Combine(BackupDirectory, DailyFolder);

    private string Stem => Path.GetFileNameWithoutExtension(DatabasePath);

    /// <summary>
    /// Copies the database into its generation (checked before it counts), keeps the day's first
    /// copy, and only then lets the oldest copies of that generation go.
    /// </summary>
    private void TakeBackup(BackupReason reason)
    {
        // An empty store is copied only while there is no copy at all: never over one.
        if (_fileContents.Count == 0 && ListBackups().Count > 0)
        {
            Log.Info("Preference store: no backup taken: there is no progress to keep", this);
            return;
        }
        string? temporary = null;
        try
        {
            // The file itself then holds what the copy holds.
            Checkpoint();
            var folder = reason == BackupReason.NewGame ? NewGameDirectory : BackupDirectory;
            Directory.CreateDirectory(folder);
            // Names sort by time, so a new copy is always named after the newest one, even when
            // the clock stands still or goes back.
            var time = _options.UtcNow();
            if (Generation(folder).FirstOrDefault() is { } newest && StampOf(newest) is { } last && last >= time) time = last.AddMilliseconds(1);
            string target;
            do
            {
                target = Path.Combine(folder, $"{Stem}-{time.ToString(StampFormat, CultureInfo.InvariantCulture)}.db");
                time = time.AddMilliseconds(1);
            }
            while (File.Exists(target));
            // Always the same name for the copy in the making: the database library keeps an entry
            // for every connection string it has seen, for as long as the process lives.
            Directory.CreateDirectory(BackupDirectory);
            temporary = Path.Combine(BackupDirectory, Stem + ".copy.tmp");
            DeleteDatabaseFiles(temporary);
            _db!.BackupTo(temporary);
            File.Move(temporary, target);
            temporary = null;
            Prune(folder, reason == BackupReason.NewGame ? _options.NewGameBackupCount : _options.BackupCount);
            KeepAsDaily(target);
        }
        catch (Exception e)
        {
            Log.Warning($"Preference store: backup into '{BackupDirectory}' failed ({e.Message})", this);
            if (temporary is not null) DeleteDatabaseFiles(temporary);
        }
    }

    /// <summary>The first good copy of each (UTC) day is kept for <see cref="PreferenceStoreOptions.DailyBackupCount"/> days.</summary>
    private void KeepAsDaily(string copy)
    {
        var name = Path.GetFileName(copy);
        var day = name[..(Stem.Length + 1 + 8)];
        var dailies = Generation(DailyDirectory);
        if (dailies.Count > 0 && Path.GetFileName(dailies[0]).StartsWith(day, StringComparison.Ordinal)) return;
        Directory.CreateDirectory(DailyDirectory);
        var target = Path.Combine(DailyDirectory, name);
        var temporary = target + ".tmp";
        File.Copy(copy, temporary, overwrite: true);
        File.Move(temporary, target, overwrite: true);
        Prune(DailyDirectory, _options.DailyBackupCount);
    }

    private DateTime? StampOf(string backup)
    {
        var name = Path.GetFileName(backup);
        return name.Length >= Stem.Length + 1 + StampFormat.Length
            && DateTime.TryParseExact(name.AsSpan(Stem.Length + 1, StampFormat.Length), StampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stamp)
            ? stamp
            : null;
    }

    private void Prune(string folder, int keep)
    {
        foreach (var old in Generation(folder).Skip(Math.Max(1, keep))) DeleteDatabaseFiles(old);
    }

    /// <summary>The copies in one generation's folder, newest first; the fixed-width time stamp in the name sorts them.</summary>
    private List<string> Generation(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var prefix = Stem + "-";
        return Directory.EnumerateFiles(folder)
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal) && f.EndsWith(".db", StringComparison.Ordinal))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Every backup of every generation, newest first; on equal time stamps the rotating copy before the daily one.</summary>
    private List<string> ListBackups() =>
        Generation(BackupDirectory).Select(f => (File: f, Rank: 0))
            .Concat(Generation(NewGameDirectory).Select(f => (File: f, Rank: 1)))
            .Concat(Generation(DailyDirectory).Select(f => (File: f, Rank: 2)))
            .OrderByDescending(b => Path.GetFileName(b.File), StringComparer.Ordinal)
            .ThenBy(b => b.Rank)
            .Select(b => b.File)
            .ToList();

    /// <summary>Half-made copies left by a crash during a backup or restore.</summary>
    private void RemoveTemporaries()
    {
        DeleteDatabaseFiles(DatabasePath + ".restore.tmp");
        foreach (var folder in new[] { BackupDirectory, NewGameDirectory, DailyDirectory })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var f in Directory.EnumerateFiles(folder, "*.tmp*")) TryDelete(f);
        }
    }

    private static void DeleteDatabaseFiles(string path)
    {
        TryDelete(path);
        TryDelete(path + "-wal");
        TryDelete(path + "-shm");
        TryDelete(path + "-journal");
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
