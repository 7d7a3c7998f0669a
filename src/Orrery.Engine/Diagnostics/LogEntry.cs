namespace Orrery.Engine.Diagnostics;

/// <summary>One logged line. <see cref="Context"/> is the name of the scene object the line is about, or null.</summary>
public readonly record struct LogEntry(LogLevel Level, DateTime Time, string? Context, string Text)
{
    /// <summary>The context object itself (a scene object or component), for tools that locate the line in content.</summary>
    public object? Source { get; init; }

    public override string ToString()
    {
        var level = Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        return Context is null
            ? $"{Time:HH:mm:ss.fff} {level} {Text}"
            : $"{Time:HH:mm:ss.fff} {level} [{Context}] {Text}";
    }
}
