namespace Orrery.Engine.Diagnostics;

/// <summary>
/// The engine's log. Every line goes to every installed sink; the console sink is installed
/// until someone replaces the sink list. Counts per level are kept for state dumps and tests.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static readonly int[] Counts = new int[3];

    /// <summary>Lines logged at each level since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int InfoCount => Volatile.Read(ref Counts[0]);
    public static int WarningCount => Volatile.Read(ref Counts[1]);
    public static int ErrorCount => Volatile.Read(ref Counts[2]);

    public static event Action<LogEntry>? Logged;

    /// <summary>The installed sinks.</summary>
    public static IReadOnlyList<ILogSink> Sinks
    {
        get { lock (Gate) return _sinks; }
    }

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public static void Write(LogLevel level, string text, object? context = null)
    {
        var entry = new LogEntry(level, DateTime.Now, ContextName(context), text) { Source = context };
        Interlocked.Increment(ref Counts[(int)level]);
        ILogSink[] sinks;
        lock (Gate) sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch (Exception) { /* a failing sink must not take the game down with it */ }
        }
        Logged?.Invoke(entry);
    }

    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    /// <summary>The lowest level the console sinks print from now on; the other sinks (the log file) keep every line.</summary>
    public static void SetConsoleLevel(LogLevel minimum)
    {
        lock (Gate) _sinks = [.. _sinks.Select(s => s is ConsoleLogSink ? new ConsoleLogSink { MinimumLevel = minimum } : s)];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void ResetCounts()
    {
        for (var i = 0; i < Counts.Length; i++) Interlocked.Exchange(ref Counts[i], 0);
    }

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        INamedContext named => named.ContextName,
        _ => context.ToString(),
    };
}

/// <summary>Anything that names itself in log lines (scene objects and components).</summary>
public interface INamedContext
{
    string ContextName { get; }
}
