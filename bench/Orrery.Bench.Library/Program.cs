using System.Globalization;
using Orrery.Bench.Harness;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Puzzles.Mechanisms;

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
    public static int Main(string[] args)
    {
        var bench = RoomBench.Start(args, width: 56, extraColumn: "moving");
        Console.WriteLine($"Library puzzles, headless, {bench.Frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        bench.Header("close-up / move");
        Measure(bench, "wireless set: a dial dragged round and round", "Radio", TurnDial,
            () => Find<RotationalLock>("Room/Closeups/RadioCloseup/Panel/Dials/Height").TrackedPointerId != RotationalLock.INVALID_POINTER_ID);
        Measure(bench, "fresco: a stud pressed as each move ends", "Fresco", PressStud,
            () => Find<FrescoPuzzle>("Room/Closeups/FrescoCloseup/Panel/Board/Mechanism").IsBatchRunning);
        Measure(bench, "pyramid: a stroke drawn and the tiles turning", "Pyramid", DrawStrokes,
            () => Find<Pyramid>("Room/Closeups/PyramidCloseup/Panel/Board") is { } p && (p.IsFlipping || p.selectionStarted));
        Measure(bench, "bookcase: two books trading places, again and again", "Bookcase", SwapBooks,
            () => Find<Bookcase>("Room/Closeups/BookcaseCloseup/Panel/Case").IsSwapping);
        Measure(bench, "the room, no close-up open", "Room", (_, _) => { }, null);
        Console.WriteLine();
        bench.Header("scene load", withExtraColumn: false);
        bench.ReportLoads("Library", DynamoOn);
        return 0;
    }

    /// <summary>The dynamo's power on, in every Library game measured here.</summary>
    private static void DynamoOn(MemoryPreferenceStore store) => store.SetString("s_CHECKPOINT_dynamo_power", "On");

    private static T Find<T>(string path) where T : class =>
        SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    /// <summary>
    /// A game continued in the Library with a close-up open; a move is driven every frame while each
    /// frame is timed. Reported with the share of frames in which the move was under way.
    /// </summary>
    private static void Measure(RoomBench bench, string what, string view, Action<InputState, int> move, Func<bool>? underWay)
    {
        var moving = 0;
        var millis = bench.Measure("Library", s =>
        {
            DynamoOn(s);
            s.SetString("s_CHECKPOINT_Librarylibrary_view", view);
        }, (room, frame) => move(room.Input, frame), () => { if (underWay?.Invoke() == true) moving++; });
        var share = underWay is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{(double)moving / bench.Frames * 100,6:0}%");
        bench.Report(what, millis, share);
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
}
