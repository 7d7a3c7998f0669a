/*
 * Tests the log file sink through real files in a temporary folder: line format, rotation by size,
 * writing from many threads, and a path that cannot be opened. The tests that read the log dispose
 * the sink first, since they rely on the closed file holding all the lines. Only the first test
 * goes through the shared Log; the others write entries to the sink directly.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Logging;

namespace Orrery.Platform.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class Door : INamedContext
    {
        public string ContextName => "HallDoor";
    }

    [Fact]
    public void Engine_log_lines_reach_the_file_with_time_level_context_and_text()
    {
        var path = _folder.File("orrery.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            try
            {
                Log.Info("scene 'Hall' loaded");
                Log.Warning("no reaction for 'key'", new Door());
                Log.Error("boom");
            }
            finally
            {
                // Log is shared by the whole process, so the sink is taken out even if a call
                // throws. Otherwise later tests would log into a disposed sink.
                Log.RemoveSink(sink);
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO scene 'Hall' loaded$", lines[0]);
        Assert.EndsWith(" WARN [HallDoor] no reaction for 'key'", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" ERROR boom", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Files_rotate_by_size_and_the_oldest_go()
    {
        var path = _folder.File("orrery.log");
        // A line here is about 79 bytes, so a file holds some 25 of them, and 200 lines far exceed
        // the three files that may exist. The oldest lines must therefore be gone at the end.
        using (var sink = new FileLogSink(path, maxBytes: 2_000, keepFiles: 2))
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, DateTime.Now, null, $"line {i:000} " + new string('.', 40)));
                if (i % 10 == 9) sink.Flush();
            }
        }
        var files = Directory.GetFiles(_folder.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // The limit of two counts the rotated files only, beside the live one. Number 1 is the
        // more recent of them, which is why the files are joined from 2 down to the live file.
        Assert.Equal(["orrery.1.log", "orrery.2.log", "orrery.log"], files);
        Assert.All(files, f => Assert.True(new FileInfo(_folder.File(f)).Length <= 2_000));
        Assert.EndsWith("line 199 " + new string('.', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // The rotated files hold the lines just before, in order, with none lost in between.
        var all = new[] { "orrery.2.log", "orrery.1.log", "orrery.log" }.SelectMany(f => File.ReadAllLines(_folder.File(f))).ToArray();
        // Split at spaces, a line gives the date, time, level, the word "line" and then the
        // number, at index 4. The first number is left open because older lines were dropped, but
        // from there on no gap is allowed.
        var numbers = all.Select(l => int.Parse(l.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void Many_threads_logging_at_once_lose_and_tear_no_line()
    {
        var path = _folder.File("orrery.log");
        // The limit is far above what 8000 short lines need, so nothing rotates and one file must
        // hold them all.
        using (var sink = new FileLogSink(path, maxBytes: 64 * 1024 * 1024))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 1000; i++) sink.Write(new LogEntry(LogLevel.Info, DateTime.Now, $"t{t}", $"message {i}"));
            });
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(8000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@" INFO \[t\d\] message \d+$", l));
    }

    [Fact]
    public void An_unwritable_log_path_costs_nothing_but_the_lines()
    {
        // An ordinary file stands where the folder should be. No log can be opened beneath it,
        // whatever rights the test runs with.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "orrery.log"));
        sink.Write(new LogEntry(LogLevel.Warning, DateTime.Now, null, "lost"));
        sink.Flush();
        // The constructor, Write and Flush must not throw; the lost line shows up only in this
        // count.
        Assert.Equal(1, sink.DroppedLines);
    }
}
