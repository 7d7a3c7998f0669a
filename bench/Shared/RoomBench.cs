using System.Diagnostics;
using System.Globalization;
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Quest;

namespace Orrery.Bench.Harness;

/// <summary>
/// What the room benchmarks share: their command line (<c>[--frames N] [--loads N] [--content DIR]</c>),
/// a frame timed while a move is driven after a warm-up, the room's cold and cached loads, and the
/// table they print (median, 99th percentile and worst, and an extra column where a room wants one).
/// Compiled into each room's benchmark; the rooms keep only their moves.
/// </summary>
internal sealed class RoomBench
{
    public const float Step = 1f / 60f;
    private const int WarmUpFrames = 120;

    private readonly int _width;
    private readonly string? _extraColumn;

    private RoomBench(int frames, int loads, string content, int width, string? extraColumn)
    {
        Frames = frames;
        Loads = loads;
        Content = content;
        _width = width;
        _extraColumn = extraColumn;
    }

    public int Frames { get; }
    public int Loads { get; }
    public string Content { get; }

    /// <summary>Reads the command line and readies the game's types, texts and log; <paramref name="width"/> is the first column's.</summary>
    public static RoomBench Start(string[] args, int width, string? extraColumn = null)
    {
        var frames = 1200;
        var loads = 30;
        string? content = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--loads") loads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--content") content = args[++i];
        }
        content ??= ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        Localization.Load(content, "en");
        return new RoomBench(frames, loads, content, width, extraColumn);
    }

    /// <summary>The table's head: what is measured, then the columns (the extra one left out where its values are blank).</summary>
    public void Header(string what, bool withExtraColumn = true)
    {
        var line = $"{what.PadRight(_width)} {"p50 ms",8} {"p99 ms",8} {"max ms",8}";
        Console.WriteLine(_extraColumn is null || !withExtraColumn ? line : $"{line} {_extraColumn,7}");
    }

    /// <summary>One line: the times' median, 99th percentile and worst (sorts them), and the extra column's value.</summary>
    public void Report(string what, double[] millis, string extra = "")
    {
        Array.Sort(millis);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{what.PadRight(_width)} {Percentile(millis, 0.5),8:0.000} {Percentile(millis, 0.99),8:0.000} {millis[^1],8:0.000}");
        Console.WriteLine(_extraColumn is null ? line : $"{line} {extra,7}");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// A fresh game in the scene with the stored values set up; after the room has settled and the
    /// move's warm-up frames, each frame is timed with the move driven before it (the move is given
    /// the frame counted from the warm-up's start); <paramref name="afterFrame"/> looks at each timed frame.
    /// </summary>
    public double[] Measure(string scene, Action<MemoryPreferenceStore> setUp, Action<BenchRoom, int> move, Action? afterFrame = null)
    {
        using var room = new BenchRoom(Content, scene);
        setUp(room.Store);
        room.Load();
        room.World.Run(1.2f, Step);
        var millis = new double[Frames];
        for (var f = -WarmUpFrames; f < Frames; f++)
        {
            move(room, f + WarmUpFrames);
            var start = Stopwatch.GetTimestamp();
            room.World.Step(Step);
            if (f < 0) continue;
            millis[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            afterFrame?.Invoke();
        }
        return millis;
    }

    /// <summary>The scene's two load lines: its first load in a fresh game (at most ten times), then loaded again and again with the file cached.</summary>
    public void ReportLoads(string scene, Action<MemoryPreferenceStore>? setUp = null)
    {
        var cold = Math.Min(Loads, 10);
        Report($"{scene}, first load of a fresh library, x{cold}", ColdLoads(scene, cold, setUp));
        Report($"{scene}, {Loads} loads again (scene file cached)", SceneLoads(scene, setUp));
    }

    private double[] SceneLoads(string scene, Action<MemoryPreferenceStore>? setUp)
    {
        using var room = new BenchRoom(Content, scene);
        setUp?.Invoke(room.Store);
        var millis = new double[Loads];
        for (var i = 0; i < Loads; i++)
        {
            var start = Stopwatch.GetTimestamp();
            room.Load();
            millis[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    /// <summary>The room's first load in a game: the scene file and its templates parsed, the room built and started.</summary>
    private double[] ColdLoads(string scene, int loads, Action<MemoryPreferenceStore>? setUp)
    {
        var millis = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            using var room = new BenchRoom(Content, scene);
            setUp?.Invoke(room.Store);
            var start = Stopwatch.GetTimestamp();
            room.Load();
            millis[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }
}

/// <summary>A fresh headless game (a 1280 x 720 screen, no sound out, the store in memory) that loads one scene.</summary>
internal sealed class BenchRoom : IDisposable
{
    private readonly string _scene;

    public BenchRoom(string content, string scene)
    {
        _scene = scene;
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        Store = new MemoryPreferenceStore();
        Prefs.Store = Store;
        var library = new ContentLibrary(content);
        Assets.Provider = new ContentResourceProvider(library);
        World = new World(new ContentSceneSource(library));
        World.AddSystem(new AudioSystem(new NullAudioBackend()));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        PointerSystem.Install(World);
    }

    public World World { get; }
    public InputState Input { get; }
    public MemoryPreferenceStore Store { get; }

    /// <summary>Where the main camera shows the object of the path (the room is fitted to the screen).</summary>
    public Vector2 ScreenPoint(string path)
    {
        var (root, rest) = (path[..path.IndexOf('/')], path[(path.IndexOf('/') + 1)..]);
        var obj = World.Scenes.ActiveScene.GetRootObjects().First(r => r.Name == root).Transform.Find(rest)!;
        var p = Orrery.Engine.Cameras.Camera.Main!.WorldToScreenPoint(obj.Position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>Asks for the scene and steps the frame at whose end it is built and started.</summary>
    public void Load()
    {
        World.Scenes.LoadScene(_scene);
        World.Step(Step);
    }

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
    }

    private const float Step = RoomBench.Step;
}
