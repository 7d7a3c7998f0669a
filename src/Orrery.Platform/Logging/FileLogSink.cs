using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Logging;

/// <summary>
/// Writes every log line ("time level [context] text") to a file, rotating it by size. The logging
/// thread only formats the line and queues it; a background thread does the file work, so a slow or
/// full disk never holds up a frame. Safe to call from any thread.
/// </summary>
/// <remarks>
/// When the disk falls far behind, lines beyond <see cref="MaxQueuedLines"/> are dropped and a count of
/// them is written once the file accepts lines again. Errors of the file itself are reported once to
/// standard error, never through <see cref="Log"/>, which would feed them back into this sink.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "orrery.log";
    public const int MaxQueuedLines = 10_000;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static readonly TimeSpan ReopenDelay = TimeSpan.FromSeconds(2);
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private readonly ConcurrentQueue<string> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _flushGate = new();
    private readonly Thread _thread;
    private long _queued;
    private long _written;
    private int _pendingCount;
    private long _dropped;
    private volatile bool _stopping;

    // Writer thread only.
    private FileStream? _file;
    private long _length;
    private DateTime _reopenAfter;
    private bool _reportedFailure;

    /// <param name="path">The log file; rotated copies are named like it with .1, .2, … before the extension.</param>
    /// <param name="maxBytes">A file is rotated before it would grow past this size.</param>
    /// <param name="keepFiles">How many rotated files are kept besides the current one.</param>
    public FileLogSink(string path, long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        _thread = new Thread(Run) { IsBackground = true, Name = "Log file writer" };
        _thread.Start();
    }

    public string Path { get; }

    /// <summary>Lines dropped (queue full or file unwritable) and not yet reported in the file.</summary>
    public long DroppedLines => Interlocked.Read(ref _dropped);

    public static string Format(in LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        var time = entry.Time.ToString(TimeFormat, CultureInfo.InvariantCulture);
        return entry.Context is null ? $"{time} {level} {entry.Text}" : $"{time} {level} [{entry.Context}] {entry.Text}";
    }

    public void Write(in LogEntry entry)
    {
        if (_stopping) return;
        if (Interlocked.Increment(ref _pendingCount) > MaxQueuedLines)
        {
            Interlocked.Decrement(ref _pendingCount);
            Interlocked.Increment(ref _dropped);
            return;
        }
        _queue.Enqueue(Format(entry));
        Interlocked.Increment(ref _queued);
        _wake.Set();
    }

    /// <summary>Waits until every line queued before the call has been handed to the file (or dropped).</summary>
    public void Flush()
    {
        var target = Interlocked.Read(ref _queued);
        lock (_flushGate)
        {
            _wake.Set();
            while (Interlocked.Read(ref _written) < target && _thread.IsAlive) Monitor.Wait(_flushGate, 100);
        }
    }

    /// <summary>Writes what is queued, closes the file and stops the background thread.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        _thread.Join();
    }

    private void Run()
    {
        var batch = new StringBuilder();
        while (true)
        {
            _wake.Reset();
            var stopping = _stopping;
            var taken = 0;
            batch.Clear();
            while (_queue.TryDequeue(out var line))
            {
                batch.Append(line).Append('\n');
                taken++;
                if (batch.Length > 64 * 1024) break;
            }
            if (taken > 0)
            {
                WriteLines(batch, taken);
                Interlocked.Add(ref _pendingCount, -taken);
                Interlocked.Add(ref _written, taken);
                lock (_flushGate) Monitor.PulseAll(_flushGate);
                if (!_queue.IsEmpty) continue;
            }
            if (stopping && _queue.IsEmpty) break;
            _wake.Wait();
        }
        _file?.Dispose();
        _file = null;
        lock (_flushGate) Monitor.PulseAll(_flushGate);
    }

    private void WriteLines(StringBuilder lines, int count)
    {
        if (!EnsureOpen())
        {
            Interlocked.Add(ref _dropped, count);
            return;
        }
        try
        {
            var dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0) lines.Insert(0, $"{DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture)} WARN {dropped} log line(s) dropped while the log file fell behind\n");
            var bytes = Utf8.GetBytes(lines.ToString());
            if (_length > 0 && _length + bytes.Length > _maxBytes)
            {
                Rotate();
                if (!EnsureOpen())
                {
                    Interlocked.Add(ref _dropped, count + dropped);
                    return;
                }
            }
            _file!.Write(bytes);
            _file.Flush();
            _length += bytes.Length;
            _reportedFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Add(ref _dropped, count);
            Fail(e);
        }
    }

    private bool EnsureOpen()
    {
        if (_file is not null) return true;
        if (DateTime.UtcNow < _reopenAfter) return false;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = _file.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        if (_keepFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(RotatedName(_keepFiles));
        for (var i = _keepFiles - 1; i >= 1; i--)
        {
            if (File.Exists(RotatedName(i))) File.Move(RotatedName(i), RotatedName(i + 1));
        }
        File.Move(Path, RotatedName(1));
    }

    /// <summary>"orrery.log" rotates to "orrery.1.log", "orrery.2.log", …; the highest number is the oldest.</summary>
    public string RotatedName(int index)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{name}.{index.ToString(CultureInfo.InvariantCulture)}{ext}");
    }

    private void Fail(Exception e)
    {
        _file?.Dispose();
        _file = null;
        _reopenAfter = DateTime.UtcNow + ReopenDelay;
        if (_reportedFailure) return;
        _reportedFailure = true;
        try
        {
            Console.Error.WriteLine($"Log file '{Path}' cannot be written ({e.Message}); lines go to the console only until it can");
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}
