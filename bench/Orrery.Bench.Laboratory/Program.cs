using Orrery.Bench.Harness;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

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
    public static int Main(string[] args)
    {
        var bench = RoomBench.Start(args, width: 56);
        Console.WriteLine($"Laboratory puzzles, headless, {bench.Frames} frames of 1/60 s each with the move under way (after 120 frames of warm-up)");
        bench.Header("close-up / move");
        bench.Report("keypad: a key and enter tapped in turn, every 4 frames", Measure(bench, "Keypad", TapKeys));
        bench.Report("fume hood: balls falling, a bumper carried round", Measure(bench, "Hood", CarryBumper));
        bench.Report("instrument cabinet: a disc turning, tapped as it ends", Measure(bench, "Instruments", TurnDisc));
        bench.Report("dynamo: the grabber turning, pressed as it ends", Measure(bench, "Dynamo", TurnGrabber));
        bench.Report("the room, no close-up open", Measure(bench, "Room", (_, _, _) => { }));
        Console.WriteLine();
        bench.Header("scene load");
        bench.ReportLoads("Laboratory");
        return 0;
    }

    /// <summary>A game in the Laboratory with every machine ready and a close-up open; a move is driven every frame while each frame is timed.</summary>
    private static double[] Measure(RoomBench bench, string view, Action<InputState, Func<string, Vector2>, int> move)
    {
        GameRandom.InitState(5);
        return bench.Measure("Laboratory", s =>
        {
            s.SetString("s_CHECKPOINT_Laboratorylab_view", view);
            s.SetString("s_CHECKPOINT_Laboratorylab_hood", "Ready");
            s.SetString("s_CHECKPOINT_Laboratorylab_dynamo", "Fitted");
        }, (room, frame) => move(room.Input, room.ScreenPoint, frame));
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
}
