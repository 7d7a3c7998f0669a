using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder. The lock is the operating system's
/// exclusive lock on an open file, so it vanishes with the process however that ends, and a lock
/// file left behind by a killed game never blocks the next start.
/// </summary>
/// <remarks>
/// The file is never deleted: removing it while another copy is opening it would let two copies
/// each hold a lock on a different file of the same name.
/// </remarks>
public sealed class InstanceLock : IDisposable
{
    public const string DefaultFileName = "orrery.lock";
    public const string SecondCopyTerm = "Store/SecondCopy";

    private FileStream? _stream;

    private InstanceLock(InstanceLockStatus status, string path, FileStream? stream, string message)
    {
        Status = status;
        Path = path;
        _stream = stream;
        Message = message;
    }

    public InstanceLockStatus Status { get; }

    public string Path { get; }

    /// <summary>One line for the console and the log; for <see cref="InstanceLockStatus.HeldByAnotherCopy"/> the text to print before exiting.</summary>
    public string Message { get; }

    public static InstanceLock Acquire(string dataDirectory, string fileName = DefaultFileName)
    {
        var path = System.IO.Path.Combine(dataDirectory, fileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Only for people looking at the folder; the lock itself is what counts.
                stream.SetLength(0);
                var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId} {DateTime.Now:yyyy-MM-dd HH:mm:ss}\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk must not cost the lock we already hold.
            }
            return new InstanceLock(InstanceLockStatus.Acquired, path, stream, $"Data folder '{dataDirectory}' locked for this copy");
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return SecondCopy(dataDirectory, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder: an existing lock file can still be locked through a read-only handle.
            if (File.Exists(path))
            {
                try
                {
                    var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                    return new InstanceLock(InstanceLockStatus.Acquired, path, stream, $"Data folder '{dataDirectory}' locked for this copy (read-only)");
                }
                catch (IOException again) when (IsHeldElsewhere(again))
                {
                    return SecondCopy(dataDirectory, path);
                }
                catch (Exception)
                {
                    // Fall through: report the first problem.
                }
            }
            var message = $"Cannot create the lock file '{path}' ({e.Message}); a second copy of the game would not be noticed";
            Log.Warning(message);
            return new InstanceLock(InstanceLockStatus.Unavailable, path, null, message);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static InstanceLock SecondCopy(string dataDirectory, string path) =>
        new(InstanceLockStatus.HeldByAnotherCopy, path, null,
            $"The Orrery House is already running with the data folder '{dataDirectory}'. Close the other copy first, or start this one with --data-dir <folder>.");

    /// <summary>
    /// A sharing violation: on Windows the file-sharing error codes, on Unix the would-block errno
    /// of the advisory lock .NET takes for <see cref="FileShare.None"/>.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        var code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
