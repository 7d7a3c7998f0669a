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

namespace Orrery.Bench.Rooms;

/// <summary>
/// What a room's puzzles cost the game thread, headless: the time one 1/60 s frame takes while a
/// busy move is under way in each close-up (a diploma dragged round the wall, a roller dragged up
/// and down, the coffee table's arrows tapped, the safe's rings turning), and the time the room
/// takes to load; then the same for the Observatory, the Orrery Chamber and the Hall's clock (the
/// telescope's rings, the door lock's sectors, the memory board, the orrery's rings, the clock's
/// keys). The shipped content is used as it is; nothing is drawn.
/// Usage: Orrery.Bench.Rooms [--frames N] [--loads N] [--content DIR]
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

        Console.WriteLine($"Study puzzles, headless, {frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        Console.WriteLine($"{"close-up / move",-52} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report("diplomas: a diploma dragged round over the others", Measure(content, "Diplomas", frames, DragDiploma));
        Report("digit lock: a roller dragged up and down", Measure(content, "DeskLock", frames, DragRoller));
        Report("coffee table: an arrow tapped every 4 frames", Measure(content, "Table", frames, TapArrows));
        Report("symbol safe: a ring turning, tapped as it ends", Measure(content, "Safe", frames, TurnRings));
        Report("the room, no close-up open", Measure(content, "Room", frames, (_, _, _) => { }));
        Console.WriteLine();
        Console.WriteLine($"{"scene load",-52} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report($"Study, first load of a fresh library, x{Math.Min(loads, 10)}", ColdLoads(content, Math.Min(loads, 10)));
        Report($"Study, {loads} loads again (scene file cached)", SceneLoads(content, loads));
        UpperRooms(content, frames, loads);
        return 0;
    }

    /// <summary>The Observatory, the Orrery Chamber and the Hall's clock, measured as the Study is.</summary>
    private static void UpperRooms(string content, int frames, int loads)
    {
        Console.WriteLine();
        Console.WriteLine($"Observatory, Orrery Chamber and the Hall's clock, headless, {frames} frames each with the move under way");
        Console.WriteLine($"{"close-up / move",-52} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Report("telescope: rings turning, a place tapped every 4 frames", MeasureIn(content, "Observatory", s => s.SetString("s_CHECKPOINT_Observatoryobs_view", "Telescope"), frames, TapTelescope));
        Report("door lock: two sectors swapping all the time", MeasureIn(content, "Observatory", s => s.SetString("s_CHECKPOINT_Observatoryobs_view", "DoorLock"), frames, SwapSectors));
        Report("the Observatory, no close-up open", MeasureIn(content, "Observatory", _ => { }, frames, (_, _, _) => { }));
        Report("memory board: tiles flipping and blinking", MeasureIn(content, "OrreryChamber", s => s.SetString("s_CHECKPOINT_OrreryChamberorrery_view", "Solar"), frames, TapTiles));
        Report("orrery's rings: a piece dragged round its ring", MeasureIn(content, "OrreryChamber", WholeOrrery, frames, DragRingPiece));
        Report("the Orrery Chamber, the orrery turning", MeasureIn(content, "OrreryChamber", s => s.SetString("s_CHECKPOINT_orrery_turning", "True"), frames, (_, _, _) => { }));
        Report("Hall clock: a key tapped every 4 frames", MeasureIn(content, "EntranceHall", s => s.SetString("s_CHECKPOINT_EntranceHallhall_view", "Clock"), frames, TapClockKeys));
        Console.WriteLine();
        Console.WriteLine($"{"scene load",-52} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        foreach (var scene in new[] { "Observatory", "OrreryChamber", "Ending" })
        {
            Report($"{scene}, first load of a fresh library, x{Math.Min(loads, 10)}", ColdLoads(content, Math.Min(loads, 10), scene));
            Report($"{scene}, {loads} loads again (scene file cached)", SceneLoads(content, loads, scene));
        }
    }

    /// <summary>The desk's board solved and every planet and the gear on the orrery: its rings are open to drags.</summary>
    private static void WholeOrrery(MemoryPreferenceStore store)
    {
        store.SetString("s_CHECKPOINT_OrreryChamberorrery_view", "Solar");
        store.SetString("s_CHECKPOINT_OrreryChamberorrery_memory", "Solved");
        store.SetInt("p_MEMORY_solved", 1);
        store.SetString("s_CHECKPOINT_OrreryChamberorrery_arms", "Full");
        store.SetString("s_CHECKPOINT_OrreryChamberorrery_gear", "Fitted");
    }

    /// <summary>A fresh game in a room with the stored values set up; a move is driven every frame while each frame is timed.</summary>
    private static double[] MeasureIn(string content, string scene, Action<MemoryPreferenceStore> setUp, int frames, Action<InputState, World, int> move)
    {
        using var room = new Room(content, scene);
        setUp(room.Store);
        room.Load();
        room.World.Run(1.2f, Step);
        var millis = new double[frames];
        for (var f = -120; f < frames; f++)
        {
            move(room.Input, room.World, f + 120);
            var start = Stopwatch.GetTimestamp();
            room.World.Step(Step);
            if (f >= 0) millis[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    private static void Report(string what, double[] millis)
    {
        Array.Sort(millis);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-52} {Percentile(millis, 0.5),8:0.000} {Percentile(millis, 0.99),8:0.000} {millis[^1],8:0.000}"));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A fresh game in the Study with a close-up open; a move is driven every frame while each frame is timed.</summary>
    private static double[] Measure(string content, string view, int frames, Action<InputState, World, int> move)
    {
        using var room = new Room(content);
        room.Store.SetString("s_CHECKPOINT_Studystudy_view", view);
        room.Store.SetString("s_CHECKPOINT_Studystudy_shelf_sheet", "Off");
        room.Load();
        room.World.Run(1.2f, Step);
        var millis = new double[frames];
        for (var f = -120; f < frames; f++)
        {
            move(room.Input, room.World, f + 120);
            var start = Stopwatch.GetTimestamp();
            room.World.Step(Step);
            if (f >= 0) millis[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    private static double[] SceneLoads(string content, int loads, string scene = "Study")
    {
        using var room = new Room(content, scene);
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
    private static double[] ColdLoads(string content, int loads, string scene = "Study")
    {
        var millis = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            using var room = new Room(content, scene);
            var start = Stopwatch.GetTimestamp();
            room.Load();
            millis[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return millis;
    }

    // ---- the moves (design pixels, y up) ----

    /// <summary>The small wide diploma on the tall place held and swept in a loop over its neighbours.</summary>
    private static void DragDiploma(InputState input, World world, int frame)
    {
        var centre = new Vector2(300, 370);
        if (frame == 0) { input.PointerDown(0, new Vector2(260, 450)); return; }
        var a = frame * 0.05f;
        input.PointerMove(0, centre + new Vector2(MathF.Cos(a) * 180f, MathF.Sin(a) * 120f));
    }

    /// <summary>The second roller held and dragged up and down by two digits, ticking as it passes them.</summary>
    private static void DragRoller(InputState input, World world, int frame)
    {
        var at = new Vector2(582, 525);
        if (frame == 0) { input.PointerDown(0, at); return; }
        input.PointerMove(0, at + new Vector2(0, MathF.Sin(frame * 0.08f) * 160f));
    }

    /// <summary>The four arrows tapped in turn, a press and a release every four frames.</summary>
    private static void TapArrows(InputState input, World world, int frame)
    {
        Vector2[] arrows = [new(410, 520), new(870, 520), new(410, 290), new(870, 290)];
        var at = arrows[frame / 4 % 4];
        if (frame % 4 == 0) input.PointerDown(0, at);
        else if (frame % 4 == 1) input.PointerUp(0, at);
    }

    /// <summary>The centre button tapped again each time its ring has turned, so a turn is always under way.</summary>
    private static void TurnRings(InputState input, World world, int frame)
    {
        var at = new Vector2(640, 420);
        if (frame % 64 == 0) input.PointerDown(0, at);
        else if (frame % 64 == 1) input.PointerUp(0, at);
    }

    /// <summary>Places on the telescope's four rings tapped in turn (whatever turns under them), a press and a release every four frames.</summary>
    private static void TapTelescope(InputState input, World world, int frame)
    {
        Vector2[] places = [new(640, 657), new(809, 513), new(778, 415), new(683, 340)];
        var at = places[frame / 4 % 4];
        if (frame % 4 == 0) input.PointerDown(0, at);
        else if (frame % 4 == 1) input.PointerUp(0, at);
    }

    /// <summary>The lock's top sector and the one left of it chosen in turn as soon as a swap has ended, so two sectors are always turning.</summary>
    private static void SwapSectors(InputState input, World world, int frame)
    {
        Vector2[] slots = [new(640, 560), new(514, 487)];
        var step = frame % 80;
        var at = slots[step < 40 ? 0 : 1];
        if (step is 0 or 40) input.PointerDown(0, at);
        else if (step is 1 or 41) input.PointerUp(0, at);
    }

    /// <summary>A tile on each side marked in turn every eight frames: pairs flip over, blink red and turn back, and the needle moves.</summary>
    private static void TapTiles(InputState input, World world, int frame)
    {
        Vector2[] tiles = [new(180, 453), new(380, 289), new(180, 371), new(380, 535)];
        var at = tiles[frame / 8 % 4];
        if (frame % 8 == 0) input.PointerDown(0, at);
        else if (frame % 8 == 1) input.PointerUp(0, at);
    }

    /// <summary>An outer piece held and swept round the ring, trading places with each neighbour it passes.</summary>
    private static void DragRingPiece(InputState input, World world, int frame)
    {
        var centre = new Vector2(900, 405);
        var a = (90f - frame * 1.5f) * MathF.PI / 180f;
        var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 205f;
        if (frame == 0) input.PointerDown(0, at);
        else input.PointerMove(0, at);
    }

    /// <summary>The clock's hour and minute keys tapped in turn, a press and a release every four frames.</summary>
    private static void TapClockKeys(InputState input, World world, int frame)
    {
        Vector2[] keys = [new(515, 547), new(720, 547), new(810, 283)];
        var at = keys[frame / 4 % 3];
        if (frame % 4 == 0) input.PointerDown(0, at);
        else if (frame % 4 == 1) input.PointerUp(0, at);
    }

    private sealed class Room : IDisposable
    {
        private readonly string _scene;

        public Room(string content, string scene = "Study")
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

        /// <summary>Asks for the room and steps the frame at whose end it is built and started.</summary>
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
    }
}
