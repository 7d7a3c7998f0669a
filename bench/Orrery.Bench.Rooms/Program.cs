using Orrery.Bench.Harness;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;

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
    public static int Main(string[] args)
    {
        var bench = RoomBench.Start(args, width: 52);
        Console.WriteLine($"Study puzzles, headless, {bench.Frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        bench.Header("close-up / move");
        bench.Report("diplomas: a diploma dragged round over the others", Measure(bench, "Diplomas", DragDiploma));
        bench.Report("digit lock: a roller dragged up and down", Measure(bench, "DeskLock", DragRoller));
        bench.Report("coffee table: an arrow tapped every 4 frames", Measure(bench, "Table", TapArrows));
        bench.Report("symbol safe: a ring turning, tapped as it ends", Measure(bench, "Safe", TurnRings));
        bench.Report("the room, no close-up open", Measure(bench, "Room", (_, _, _) => { }));
        Console.WriteLine();
        bench.Header("scene load");
        bench.ReportLoads("Study");
        UpperRooms(bench);
        return 0;
    }

    /// <summary>The Observatory, the Orrery Chamber and the Hall's clock, measured as the Study is.</summary>
    private static void UpperRooms(RoomBench bench)
    {
        Console.WriteLine();
        Console.WriteLine($"Observatory, Orrery Chamber and the Hall's clock, headless, {bench.Frames} frames each with the move under way");
        bench.Header("close-up / move");
        bench.Report("telescope: rings turning, a place tapped every 4 frames", MeasureIn(bench, "Observatory", s => s.SetString("s_CHECKPOINT_Observatoryobs_view", "Telescope"), TapTelescope));
        bench.Report("door lock: two sectors swapping all the time", MeasureIn(bench, "Observatory", s => s.SetString("s_CHECKPOINT_Observatoryobs_view", "DoorLock"), SwapSectors));
        bench.Report("the Observatory, no close-up open", MeasureIn(bench, "Observatory", _ => { }, (_, _, _) => { }));
        bench.Report("memory board: tiles flipping and blinking", MeasureIn(bench, "OrreryChamber", s => s.SetString("s_CHECKPOINT_OrreryChamberorrery_view", "Solar"), TapTiles));
        bench.Report("orrery's rings: a piece dragged round its ring", MeasureIn(bench, "OrreryChamber", WholeOrrery, DragRingPiece));
        bench.Report("the Orrery Chamber, the orrery turning", MeasureIn(bench, "OrreryChamber", s => s.SetString("s_CHECKPOINT_orrery_turning", "True"), (_, _, _) => { }));
        bench.Report("Hall clock: a key tapped every 4 frames", MeasureIn(bench, "EntranceHall", s => s.SetString("s_CHECKPOINT_EntranceHallhall_view", "Clock"), TapClockKeys));
        Console.WriteLine();
        bench.Header("scene load");
        foreach (var scene in new[] { "Observatory", "OrreryChamber", "Ending" }) bench.ReportLoads(scene);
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
    private static double[] MeasureIn(RoomBench bench, string scene, Action<MemoryPreferenceStore> setUp, Action<InputState, World, int> move) =>
        bench.Measure(scene, setUp, (room, frame) => move(room.Input, room.World, frame));

    /// <summary>A fresh game in the Study with a close-up open; a move is driven every frame while each frame is timed.</summary>
    private static double[] Measure(RoomBench bench, string view, Action<InputState, World, int> move) =>
        MeasureIn(bench, "Study", s =>
        {
            s.SetString("s_CHECKPOINT_Studystudy_view", view);
            s.SetString("s_CHECKPOINT_Studystudy_shelf_sheet", "Off");
        }, move);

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
}
