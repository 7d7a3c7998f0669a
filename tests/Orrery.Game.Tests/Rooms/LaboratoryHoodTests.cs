using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Physics;
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Game.Tests.Puzzles;

namespace Orrery.Game.Tests.Rooms;

/// <summary>
/// The Laboratory's fume hood as it ships (content/scenes/Laboratory.scene.json), played with real
/// pointer drags at fixed frame durations: the bumpers the player places send every ball into the
/// same beaker, to the same resting place, whatever the frame rate, and the room follows a hood
/// whose solution was stored before its event could be raised.
/// </summary>
public sealed class LaboratoryHoodTests
{
    private const string Hood = "Room/Closeups/HoodCloseup/Panel/Hood";

    private static LabRoom OpenHood(float step, int seed = 7, int screenWidth = 1280)
    {
        GameRandom.InitState(seed);
        var room = new LabRoom(ShippedContent.Folder, step);
        Orrery.Engine.Core.Screen.Width = screenWidth;
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_hood", "Ready");
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_view", "Hood");
        room.Load("Laboratory");
        return room;
    }

    private static Vector2 Screen(LabRoom room, string path)
    {
        var p = Orrery.Engine.Cameras.Camera.Main!.WorldToScreenPoint(room.Find(path).Transform.Position);
        return new Vector2(p.x, p.y);
    }

    private static void Place(LabRoom room, string bumper, string slot) =>
        room.Drag(Screen(room, $"{Hood}/Bumpers/{bumper}"), Screen(room, $"{Hood}/Slots/{slot}"));

    private static void BackToTray(LabRoom room, string bumper) =>
        room.Drag(Screen(room, $"{Hood}/Bumpers/{bumper}"), Screen(room, $"{Hood}/Tray"));

    private static void Until(LabRoom room, Func<bool> condition, float seconds = 30f)
    {
        for (var t = 0f; t < seconds && !condition(); t += room.StepTime) room.Frames();
        Assert.True(condition(), "the hood did not get there in time");
    }

    /// <summary>Plays the intended road: the side ramps set, then the middle slot empty, left, right.</summary>
    private static List<string> PlayToSolution(LabRoom room, List<Vector3>? restingPlaces = null)
    {
        var hood = room.Get<Fumehood>(Hood);
        var flasks = hood.flasks.Select(f => f!).ToDictionary(f => f.Name);
        var landed = new List<string>();
        foreach (var flask in flasks.Values)
            flask.onBallCounted.AddListener(_ =>
            {
                landed.Add(flask.Name);
                restingPlaces?.Add(hood.ActiveBall!.Transform.Position);
            });
        Until(room, () => room.Get<Fumehood_Bumper>($"{Hood}/Bumpers/BumperL1") is { IsEntering: false });
        Place(room, "BumperL2", "S2");
        Place(room, "BumperR2", "S3");
        // Each ball is counted as it falls into its beaker; the next one follows seconds later, so
        // the middle slot is changed while the counted ball settles.
        Until(room, () => flasks["FM"].counter == 2);
        room.Seconds(0.5f);
        Place(room, "BumperL1", "S1");
        Until(room, () => flasks["FL"].counter == 4);
        room.Seconds(0.5f);
        BackToTray(room, "BumperL1");
        Place(room, "BumperR1", "S1");
        Until(room, () => hood.Solved);
        return landed;
    }

    // Where each ball of the road comes to rest at 60 frames a second, played once for all frame rates.
    private static readonly Lazy<List<Vector3>> Reference = new(() =>
    {
        var places = new List<Vector3>();
        using var room = OpenHood(1f / 60f);
        PlayToSolution(room, places);
        return places;
    });

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 144f)]
    public void The_same_bumpers_send_the_same_balls_to_the_same_places_at_every_frame_rate(float step)
    {
        var places = new List<Vector3>();
        using var room = OpenHood(step);
        var landed = PlayToSolution(room, places);

        Assert.Equal(["FM", "FM", "FL", "FL", "FL", "FL", "FR", "FR", "FR"], landed);
        Assert.Equal(Reference.Value, places);
        Assert.Equal(4, room.Get<Fumehood>(Hood).BallsCounter);
        Assert.Empty(room.Exceptions());
    }

    [Theory]
    [InlineData(960)]
    [InlineData(1100)]
    public void A_hood_drawn_smaller_in_a_narrow_window_sends_the_balls_to_the_same_beakers(int width)
    {
        // The room is fitted to the screen: narrower than 16:9 it is drawn smaller, and the hood's
        // gravity follows its scale.
        using var room = OpenHood(1f / 60f, screenWidth: width);
        var scale = room.Find(Hood).Transform.LossyScale.y;
        Assert.InRange(scale, 0.5f, 0.95f);
        Assert.Equal(-9.81f * scale, Physics2D.Gravity.y, 4);

        var landed = PlayToSolution(room);

        Assert.Equal(["FM", "FM", "FL", "FL", "FL", "FL", "FR", "FR", "FR"], landed);
        room.Find("Room/Closeups/HoodCloseup").SetActive(false);
        Assert.Equal(-9.81f, Physics2D.Gravity.y, 4);          // the hood gives the gravity back when it closes
    }

    [Fact]
    public void A_ramp_alone_in_the_middle_slot_loses_the_ball_between_the_beakers()
    {
        using var room = OpenHood(1f / 60f);
        var hood = room.Get<Fumehood>(Hood);
        var lost = 0;
        hood.onBallLost.AddListener(() => lost++);
        Until(room, () => room.Get<Fumehood_Bumper>($"{Hood}/Bumpers/BumperL1") is { IsEntering: false });
        Place(room, "BumperL1", "S1");
        Until(room, () => lost == 1);
        Assert.All(hood.flasks, f => Assert.Equal(0, f!.counter));
        Assert.Equal(12, hood.BallsCounter);
    }

    [Fact]
    public void A_hood_solved_just_before_a_quit_gives_the_room_its_earth_on_the_next_visit()
    {
        // The solution is stored the moment the last beaker fills; the event that tells the room
        // comes seconds later. A player who quit in between finds the room caught up.
        using var room = OpenHood(1f / 60f, seed: 3);
        room.Store.SetInt("p_FUMEHOOD_solved", 1);
        room.Load("Laboratory");
        room.Seconds(3f);

        Assert.Equal("Done", room.Store.GetString("s_CHECKPOINT_Laboratorylab_hood", ""));
        Assert.Equal("Room", room.Store.GetString("s_CHECKPOINT_Laboratorylab_view", ""));
        Assert.True(room.Find("Room/Earth").ActiveInHierarchy);
        Assert.False(room.Find("Room/Closeups/HoodCloseup").ActiveInHierarchy);
        Assert.Empty(room.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_puzzle_solved_logic_without_its_puzzle_says_so_once_and_stays_false()
    {
        using var room = OpenHood(1f / 60f);
        var logic = room.Find("Puzzles/HoodSolved").AddComponent<SqmPuzzleSolved>();
        Assert.False(logic.CalcLogicResult());
        Assert.False(logic.CalcLogicResult());
        Assert.Single(room.Lines(LogLevel.Error), l => l.Contains("'puzzle'", StringComparison.Ordinal));
    }
}
