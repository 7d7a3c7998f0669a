using System.Diagnostics;
using System.Globalization;
using Orrery.Desktop;
using Orrery.Engine.Core;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Hosting;

namespace Orrery.Bench.Frames;

/// <summary>
/// One measured run of the real game in this process: the game's own loop, headless or in a
/// window, timed frame by frame from the outside. Optionally records what was drawn, or fills a
/// room with copies of its objects first.
/// Usage: child [--stats FILE] [--record FILE] [--stress SCENE:TIMES] -- GAME OPTIONS
/// </summary>
internal static class GameChild
{
    public static int Run(string[] args)
    {
        string? statsFile = null, recordFile = null, stressScene = null;
        var stressTimes = 1;
        var split = Array.IndexOf(args, "--");
        var gameArgs = split >= 0 ? args[(split + 1)..] : [];
        var own = split >= 0 ? args[..split] : args;
        for (var i = 0; i < own.Length; i++)
        {
            switch (own[i])
            {
                case "--stats": statsFile = own[++i]; break;
                case "--record": recordFile = own[++i]; break;
                case "--stress":
                    var parts = own[++i].Split(':');
                    stressScene = parts[0];
                    stressTimes = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"child: unknown argument '{own[i]}'");
                    return 2;
            }
        }

        DrawRecorder? recorder = null;
        if (recordFile is not null)
        {
            recorder = new DrawRecorder(ContentRootOf(gameArgs));
            QuadDrawer.Tap = recorder;
        }
        var watch = new FrameWatch(stressScene, stressTimes);
        var code = GameRun.Run(gameArgs, Console.Out, Console.Error, null, watch);
        QuadDrawer.Tap = null;
        watch.Stats.PeakBytes = RunStats.PeakResidentBytes();
        if (statsFile is not null) watch.Stats.Save(statsFile);
        recorder?.Log.Save(recordFile!);
        return code;
    }

    private static string ContentRootOf(string[] gameArgs)
    {
        var i = Array.IndexOf(gameArgs, "--content");
        return Engine.Content.ContentRoot.Find(i >= 0 ? gameArgs[i + 1] : null) ?? Directory.GetCurrentDirectory();
    }

    /// <summary>Times the loop from frame end to frame end and counts what the game thread allocated in between.</summary>
    private sealed class FrameWatch(string? stressScene, int stressTimes) : IRunObserver
    {
        private long _last;
        private long _allocated;
        private Scene? _scene;

        public RunStats Stats { get; } = new();

        public void Started(GameHost host)
        {
            // Room for long runs, so the lists do not grow (and allocate) while frames are counted.
            Stats.FrameMs.Capacity = 1 << 16;
            Stats.AllocatedBytes.Capacity = 1 << 16;
            if (stressScene is not null)
            {
                host.World.Scenes.SceneLoaded += (scene, _) =>
                {
                    if (scene.Name == stressScene) Multiply(scene, stressTimes);
                };
                if (host.World.Scenes.ActiveScene.Name == stressScene) Multiply(host.World.Scenes.ActiveScene, stressTimes);
            }
            _scene = host.World.Scenes.ActiveScene;
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _last = Stopwatch.GetTimestamp();
        }

        public void FrameEnded(GameHost host)
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Stats.FrameMs.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            Stats.AllocatedBytes.Add(allocated - _allocated);
            var scene = host.World.Scenes.ActiveScene;
            if (!ReferenceEquals(scene, _scene)) Stats.SceneSwitchFrames.Add(Stats.FrameMs.Count - 1);
            _scene = scene;
            // What this method allocated itself is not the game's.
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _last = Stopwatch.GetTimestamp();
        }

        /// <summary>
        /// The room's props (what the roots with sprites, no camera and no canvas hold, its
        /// backdrop left out) copied in place until there are <paramref name="times"/> of each.
        /// </summary>
        private static void Multiply(Scene scene, int times)
        {
            var rooms = scene.GetRootObjects().Where(r =>
                r.GetComponentsInChildren<SpriteRenderer>(true).Count > 0
                && r.GetComponentsInChildren<Engine.Cameras.Camera>(true).Count == 0
                && r.GetComponentsInChildren<Canvas>(true).Count == 0).ToList();
            static float Area(SpriteRenderer r) => r.Bounds.width * r.Bounds.height;
            var largest = rooms.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(true)).Max(Area);
            var props = rooms
                .SelectMany(r => r.Transform.ChildCount > 0 ? r.Transform.Children.Select(c => c.SceneObject) : [r])
                .Where(p => p.GetComponentsInChildren<SpriteRenderer>(true).Count > 0
                    && p.GetComponentsInChildren<SpriteRenderer>(true).All(r => Area(r) < largest / 2))
                .ToList();
            foreach (var prop in props)
                for (var i = 1; i < times; i++)
                    EngineObject.Instantiate(prop, prop.Transform.Parent);
        }
    }
}
