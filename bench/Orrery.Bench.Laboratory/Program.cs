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

namespace Orrery.Bench.Laboratory;

/// <summary>
/// What the Laboratory's puzzles cost the game thread, headless: the time one 1/60 s frame takes
/// while a busy move is under way in each close-up (the keypad's keys and enter tapped in turn, a
/// bumper carried round the fume hood while its balls fall, a disc of the instrument cabinet always
/// turning, the dynamo's grabber always turning), and the time the room takes to load. The shipped
/// content is used as it is; nothing is drawn.
/// Usage: Orrery.Bench.Laboratory [--frames N] [--loads N] [--content DIR]
/// </summary>
public static class Program
{
    private const float Step = 1f / 60f;

    public static int Main(string[] args)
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

        Console.WriteLine($"Laboratory puzzles, headless, {frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        Console.WriteLine($"{"close-up / move",-56} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report("keypad: a key and enter tapped in turn, every 4 frames", Measure(content, "Keypad", frames, TapKeys));
        Report("fume hood: balls falling, a bumper carried round", Measure(content, "Hood", frames, CarryBumper));
        Report("instrument cabinet: a disc turning, tapped as it ends", Measure(content, "Instruments", frames, TurnDisc));
        Report("dynamo: the grabber turning, pressed as it ends", Measure(content, "Dynamo", frames, TurnGrabber));
        Report("the room, no close-up open", Measure(content, "Room", frames, (_, _, _) => { }));
        Console.WriteLine();
        Console.WriteLine($"{"scene load",-56} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report($"Laboratory, first load of a fresh library, x{Math.Min(loads, 10)}", ColdLoads(content, Math.Min(loads, 10)));
        Report($"Laboratory, {loads} loads again (scene file cached)", SceneLoads(content, loads));
        return 0;
    }

    private static void Report(string what, double[] millis)
    {
        Array.Sort(millis);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-56} {Percentile(millis, 0.5),8:0.000} {Percentile(millis, 0.99),8:0.000} {millis[^1],8:0.000}"));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A game in the Laboratory with every machine ready and a close-up open; a move is driven every frame while each frame is timed.</summary>
    private static double[] Measure(string content, string view, int frames, Action<InputState, Func<string, Vector2>, int> move)
    {
        GameRandom.InitState(5);
        using var room = new Room(content);
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_view", view);
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_hood", "Ready");
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_dynamo", "Fitted");
        room.Load();
        room.World.Run(1.2f, Step);
        var millis = new double[frames];
        for (var f = -120; f < frames; f++)
        {
            move(room.Input, room.ScreenPoint, f + 120);
            var start = Stopwatch.GetTimestamp();
            room.World.Step(Step);
            if (f >= 0) millis[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    private static double[] SceneLoads(string content, int loads)
    {
        using var room = new Room(content);
        var millis = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            var start = Stopwatch.GetTimestamp();
            room.Load();
            millis[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    /// <summary>The room's first load in a game: the scene file and its templates parsed, the room built and started.</summary>
    private static double[] ColdLoads(string content, int loads)
    {
        var millis = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            using var room = new Room(content);
            var start = Stopwatch.GetTimestamp();
            room.Load();
            millis[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    // ---- the moves: screen points of the puzzles' own pieces ----

    private const string Closeups = "Room/Closeups/";

    /// <summary>Keys 1 to 9 each selected and entered, a press or a release every other frame: the frame glides, digits pop, full wrong codes flash.</summary>
    private static void TapKeys(InputState input, Func<string, Vector2> at, int frame)
    {
        var step = frame / 4;
        var key = step % 2 == 0 ? $"Key{step / 2 % 9 + 1}" : "EnterKey";
        var point = at(Closeups + "KeypadCloseup/Panel/Keypad/" + key);
        if (frame % 4 == 0) input.PointerDown(0, point);
        else if (frame % 4 == 2) input.PointerUp(0, point);
    }

    /// <summary>A bumper picked from the rack and carried round the hood in loops while the balls fall through it into the middle beaker.</summary>
    private static void CarryBumper(InputState input, Func<string, Vector2> at, int frame)
    {
        if (frame == 0) { input.PointerDown(0, at(Closeups + "HoodCloseup/Panel/Hood/Bumpers/BumperL2")); return; }
        var centre = at(Closeups + "HoodCloseup/Panel/Hood/Slots/S1");
        var a = frame * 0.04f;
        input.PointerMove(0, new Vector2(centre.x + MathF.Cos(a) * 250f, centre.y - 80f + MathF.Sin(a) * 130f));
    }

    /// <summary>The top left disc tapped again each time its quarter turn ends, so a turn of two discs is always under way.</summary>
    private static void TurnDisc(InputState input, Func<string, Vector2> at, int frame)
    {
        var point = at(Closeups + "InstrumentsCloseup/Panel/Cabinet/DiscA");
        if (frame % 20 == 0) input.PointerDown(0, point);
        else if (frame % 20 == 1) input.PointerUp(0, point);
    }

    /// <summary>The clockwise button pressed again each time the grabber's quarter turn ends.</summary>
    private static void TurnGrabber(InputState input, Func<string, Vector2> at, int frame)
    {
        var point = at(Closeups + "DynamoCloseup/Panel/TurnRight");
        if (frame % 64 == 0) input.PointerDown(0, point);
        else if (frame % 64 == 1) input.PointerUp(0, point);
    }

    private sealed class Room : IDisposable
    {
        public Room(string content)
        {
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

        /// <summary>Asks for the Laboratory and steps the frame at whose end it is built and started.</summary>
        public void Load()
        {
            World.Scenes.LoadScene("Laboratory");
            World.Step(Step);
        }

        public void Dispose()
        {
            World.Dispose();
            QuestStatics.ResetForNewWorld();
        }
    }
}
