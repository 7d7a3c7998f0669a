using System.Diagnostics;
using Orrery.CommandLine;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Hosting;
using Orrery.Scripting;

namespace Orrery.Monkey;

/// <summary>
/// <c>--monkey SECONDS --seed N</c>: the game headless, played by <see cref="Monkey"/> for SECONDS of
/// game time. The run fails (exit code 1) on an exception, on any error line in the log, or when a
/// scene's memory keeps growing from one visit to the next.
/// </summary>
internal static class MonkeyRun
{
    /// <summary>Frames after arriving in a scene before its memory is sampled (the fade and the first routines are done).</summary>
    private const int SettleFrames = 90;

    public static int Run(GameOptions options, string content, TextWriter stdout, TextWriter stderr, Func<ISceneSource>? sceneSource = null)
    {
        var seconds = options.MonkeySeconds!.Value;
        var seed = options.Seed ?? 0;
        // The monkey never plays on a real saved game: without a data folder it gets one of its own.
        string? ownData = null;
        if (options.DataDirectory is null)
        {
            ownData = Path.Combine(Path.GetTempPath(), $"orrery-monkey-{Guid.NewGuid():N}");
            options = options with { DataDirectory = ownData };
        }
        options = options with { Headless = true, Seed = seed };

        var tally = new MonkeyTally();
        var clock = Stopwatch.StartNew();
        void OnLogged(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) tally.Errors.Add(entry.Text);
            else if (entry.Level == LogLevel.Warning) tally.Warnings++;
        }
        Log.Logged += OnLogged;
        // Thousands of taps make thousands of info lines; the console keeps what the run is judged by.
        var sinks = Log.Sinks.ToArray();
        Log.SetSinks([.. sinks.Select(s => s is ConsoleLogSink ? new ConsoleLogSink { MinimumLevel = LogLevel.Warning } : s)]);
        try
        {
            using var host = new GameHost(options, content, new HeadlessBackend(), sceneSource);
            var failure = host.Start();
            if (failure is { } f)
            {
                stderr.WriteLine(f.Message);
                return f.Code;
            }
            Play(host, seconds, seed, tally);
            host.Quit();
        }
        finally
        {
            Log.Logged -= OnLogged;
            Log.SetSinks(sinks);
            if (ownData is not null) TryDeleteFolder(ownData);
        }

        foreach (var line in tally.Report(seconds, seed, clock.Elapsed)) (tally.Passed ? stdout : stderr).WriteLine(line);
        return tally.Passed ? ExitCodes.Success : ExitCodes.Failed;
    }

    internal static void Play(GameHost host, float seconds, int seed, MonkeyTally tally, Func<bool>? stop = null)
    {
        var monkey = new Monkey(seed, tally);
        var frames = ScriptRunner.FramesFor(seconds);
        var scene = "";
        var sampleAt = -1;
        for (var frame = 0; frame < frames && stop?.Invoke() != true; frame++)
        {
            if (host.QuitRequested)
            {
                // The monkey found the way out; like a player, it starts the game again.
                tally.Restarts++;
                host.Restart();
                monkey.Restarted();
            }
            try
            {
                monkey.BeforeFrame(host);
                host.Step(GameRun.FixedStep);
            }
            catch (Exception e)
            {
                tally.Exceptions.Add($"frame {frame} in '{host.World.Scenes.ActiveScene.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                return;
            }
            tally.Frames++;
            var active = host.World.Scenes.ActiveScene.Name;
            if (active != scene)
            {
                scene = active;
                tally.ScenesVisited.Add(active);
                sampleAt = frame + SettleFrames;
            }
            if (frame == sampleAt) tally.Samples.Add((scene, Heap(), CountObjects(host.World)));
        }
    }

    /// <summary>
    /// The bytes of live objects after a compacting collection: without compacting, the total the
    /// collector reports counts the free gaps between objects too, which come and go with the order of
    /// allocations rather than with what the game keeps.
    /// </summary>
    private static long Heap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return info.HeapSizeBytes - info.FragmentedBytes;
    }

    private static int CountObjects(World world)
    {
        var count = 0;
        var stack = new Stack<Engine.Core.Transform>(ObjectPaths.Roots(world).Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return count;
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is not worth failing the run over.
        }
    }
}
