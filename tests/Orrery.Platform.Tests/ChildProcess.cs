/*
 * Both output pipes are drained in the background from construction on, because a child that
 * writes into a full pipe would stall. ReadOutput adds complete lines to _lines under a lock and
 * completes _ready with the first one, which is what WaitUntilStarted waits for. Lines blocks
 * until the child has ended, so a child that is still running has to be killed before it is
 * called.
 */
using System.Diagnostics;

namespace Orrery.Platform.Tests;

/// <summary>Starts <see cref="CrashChild"/> in its own process and collects its output lines.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    /// <summary>
    /// Set once, by the first line or by the end of the output; later attempts are ignored. The
    /// option keeps waiting code from running on the reader's thread.
    /// </summary>
    private readonly TaskCompletionSource<string> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _stdout;
    private readonly Task<string> _stderr;

    private ChildProcess(Process process)
    {
        _process = process;
        _stdout = Task.Run(ReadOutput);
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public static ChildProcess Start(string dataDirectory, int firstValue, int seed)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly is itself the program, so its path is the first argument to the dotnet
        // host. ArgumentList passes entries unsplit, which keeps a folder name with spaces whole.
        info.ArgumentList.Add(typeof(CrashChild).Assembly.Location);
        info.ArgumentList.Add(CrashChild.Mode);
        info.ArgumentList.Add(dataDirectory);
        info.ArgumentList.Add(firstValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new ChildProcess(Process.Start(info)!);
    }

    /// <summary>The child's first line ("READY …" or "REFUSED …"); throws when it never comes.</summary>
    public string WaitUntilStarted(TimeSpan patience)
    {
        // Wait returns false when time runs out. If the child ended without a line, Wait instead
        // throws an AggregateException around the IOException set by ReadOutput.
        if (!_ready.Task.Wait(patience)) throw new TimeoutException($"child said nothing within {patience}; stderr: {StandardError()}");
        return _ready.Task.Result;
    }

    /// <summary>SIGKILL on Unix: no handler, no flush, no clean-up runs in the child.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>Every complete line the child wrote, once it has ended.</summary>
    public IReadOnlyList<string> Lines()
    {
        _process.WaitForExit();
        // The process can be gone while its last lines are still in the pipe, so the reader must
        // also reach the end before the list is copied.
        _stdout.Wait();
        lock (_lines) return _lines.ToArray();
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// The error text is complete only when the child closes its stream, so a running child is not
    /// waited for.
    /// </summary>
    public string StandardError() => _process.HasExited && _stderr.Wait(TimeSpan.FromSeconds(5)) ? _stderr.Result : "(still running)";

    public void Dispose()
    {
        Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    /// <summary>Splits the output into lines; a last line cut off by the kill is not a line.</summary>
    private async Task ReadOutput()
    {
        var reader = _process.StandardOutput;
        var buffer = new char[8192];
        var partial = new System.Text.StringBuilder();
        int read;
        // A read can end in the middle of a line, so the rest is carried over to the next one.
        // Text without a line end is dropped because a cut "ACK int/6 100006" could otherwise be
        // read as the value 1000.
        while ((read = await reader.ReadAsync(buffer.AsMemory()).ConfigureAwait(false)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != '\n')
                {
                    partial.Append(buffer[i]);
                    continue;
                }
                var line = partial.ToString().TrimEnd('\r');
                partial.Clear();
                lock (_lines) _lines.Add(line);
                _ready.TrySetResult(line);
            }
        }
        _ready.TrySetException(new IOException("the child ended before saying anything"));
    }

    private static string DotnetHost()
    {
        // A test runner may be an executable of its own, which could not start the assembly. The
        // current process is therefore used only if it is dotnet, then the variable is tried, then
        // the search path.
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
