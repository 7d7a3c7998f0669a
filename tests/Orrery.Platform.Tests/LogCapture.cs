using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Tests;

/// <summary>Collects what is logged while it lives (tests run one at a time, so the static log is ours).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public IReadOnlyList<LogEntry> Warnings => _sink.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();

    public int Count(LogLevel level, string fragment) =>
        _sink.Entries.Count(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}
