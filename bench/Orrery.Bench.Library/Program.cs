using System.Diagnostics;
using System.Globalization;
using Orrery.Engine.Audio;
using Orrery.Engine.Cameras;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Game.Quest;

namespace Orrery.Bench.Library;

/// <summary>
/// What the Library's puzzles cost the game thread, headless: the time one 1/60 s frame takes while
/// a busy move is under way in each close-up (a dial dragged round and round, the fresco's tiles
/// always sliding, strokes drawn across the pyramid's tiles, books trading places), and the time
/// the room takes to load. The shipped content is used as it is; nothing is drawn.
/// Usage: Orrery.Bench.Library [--frames N] [--loads N] [--content DIR]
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

        Console.WriteLine($"Library puzzles, headless, {frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        Console.WriteLine($"{"close-up / move",-56} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"moving",7}");
        Report("wireless set: a dial dragged round and round", Measure(content, "Radio", frames, TurnDial,
            () => Find<RotationalLock>("Room/Closeups/RadioCloseup/Panel/Dials/Height").TrackedPointerId != RotationalLock.INVALID_POINTER_ID));
        Report("fresco: a stud pressed as each move ends", Measure(content, "Fresco", frames, PressStud,
            () => Find<FrescoPuzzle>("Room/Closeups/FrescoCloseup/Panel/Board/Mechanism").IsBatchRunning));
        Report("pyramid: a stroke drawn and the tiles turning", Measure(content, "Pyramid", frames, DrawStrokes,
            () => Find<Pyramid>("Room/Closeups/PyramidCloseup/Panel/Board") is { } p && (p.IsFlipping || p.selectionStarted)));
        Report("bookcase: two books trading places, again and again", Measure(content, "Bookcase", frames, SwapBooks,
            () => Find<Bookcase>("Room/Closeups/BookcaseCloseup/Panel/Case").IsSwapping));
        Report("the room, no close-up open", Measure(content, "Room", frames, (_, _) => { }, null));
        Console.WriteLine();
        Console.WriteLine($"{"scene load",-56} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report($"Library, first load of a fresh library, x{Math.Min(loads, 10)}", ColdLoads(content, Math.Min(loads, 10)));
        Report($"Library, {loads} loads again (scene file cached)", SceneLoads(content, loads));
        return 0;
    }

    private static void Report(string what, double[] millis) => Report(what, (millis, null));

    /// <summary>One line: the frame times' median, 99th percentile and worst, and the share of frames in which the move was under way.</summary>
    private static void Report(string what, (double[] Millis, double? Moving) r)
    {
        var millis = r.Millis;
        Array.Sort(millis);
        var moving = r.Moving is { } m ? string.Create(CultureInfo.InvariantCulture, $"{m * 100,6:0}%") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-56} {Percentile(millis, 0.5),8:0.000} {Percentile(millis, 0.99),8:0.000} {millis[^1],8:0.000} {moving,7}"));
    }

    private static T Find<T>(string path) where T : class =>
        SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A game continued in the Library with a close-up open; a move is driven every frame while each frame is timed.</summary>
    private static (double[], double?) Measure(string content, string view, int frames, Action<InputState, int> move, Func<bool>? underWay)
    {
        using var room = new Room(content);
        room.Store.SetString("s_CHECKPOINT_Librarylibrary_view", view);
        room.Load();
        room.World.Run(1.2f, Step);
        var millis = new double[frames];
        var moving = 0;
        for (var f = -120; f < frames; f++)
        {
            move(room.Input, f + 120);
            var start = Stopwatch.GetTimestamp();
            room.World.Step(Step);
            if (f < 0) continue;
            millis[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (underWay?.Invoke() == true) moving++;
        }
        return (millis, underWay is null ? null : (double)moving / frames);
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

    // ---- the moves (design pixels, y up) ----

    /// <summary>The height dial held and swept round its centre, 6 degrees a frame: the wave, the hiss and the tone change every frame.</summary>
    private static void TurnDial(InputState input, int frame)
    {
        var centre = new Vector2(500, 292);
        var a = frame * 6f * Mathx.Deg2Rad;
        var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 32f;
        if (frame == 0) input.PointerDown(0, at);
        else input.PointerMove(0, at);
    }

    /// <summary>The top stud pressed every 48 frames, as soon as the two tiles it swaps have slid out and back.</summary>
    private static void PressStud(InputState input, int frame)
    {
        var at = new Vector2(640, 580);
        if (frame % 48 == 0) input.PointerDown(0, at);
        else if (frame % 48 == 1) input.PointerUp(0, at);
    }

    /// <summary>The middle row drawn as a stroke every 40 frames: its tiles turn over, and every second stroke the board turns back.</summary>
    private static void DrawStrokes(InputState input, int frame)
    {
        var step = frame % 40;
        if (step == 0) input.PointerDown(0, new Vector2(456, 370));
        else if (step <= 4) input.PointerMove(0, new Vector2(456 + 92 * step, 370));
        else if (step == 5) input.PointerUp(0, new Vector2(824, 370));
    }

    /// <summary>The top shelf's first and last places tapped every 72 frames: two books lift, cross and settle.</summary>
    private static void SwapBooks(InputState input, int frame)
    {
        Vector2[] places = [new(425, 495), new(855, 495)];
        var step = frame % 72;
        if (step is 0 or 2) input.PointerDown(0, places[step / 2]);
        else if (step is 1 or 3) input.PointerUp(0, places[step / 2]);
    }

    private sealed class Room : IDisposable
    {
        public Room(string content)
        {
            QuestStatics.ResetForNewWorld();
            Screen.Width = 1280;
            Screen.Height = 720;
            Store = new MemoryPreferenceStore();
            Store.SetString("s_CHECKPOINT_dynamo_power", "On");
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

        /// <summary>Asks for the Library and steps the frame at whose end it is built and started.</summary>
        public void Load()
        {
            World.Scenes.LoadScene("Library");
            World.Step(Step);
        }

        public void Dispose()
        {
            World.Dispose();
            QuestStatics.ResetForNewWorld();
        }
    }
}
