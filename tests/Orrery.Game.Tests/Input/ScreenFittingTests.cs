/*
 * Checks that rooms and buttons adapt to the screen's shape. The first class loads the "Fitting"
 * scene from its file at a chosen screen size, then compares world rectangles and positions with
 * the area left visible above the inventory bar; it also covers the passes that set sprite depth.
 * The second class builds a tiny scene in code and checks the scale chosen for each aspect ratio.
 * Both set the static Screen size before loading and reset it on disposal, since it would
 * otherwise carry over into later tests.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Game.Input;
using Orrery.Game.Tests.Behaviours;

namespace Orrery.Game.Tests.Input;

/// <summary>The fitting scene from its file, on screens of every shape, with the bar shown and hidden.</summary>
public sealed class ScreenFittingTests : IDisposable
{
    /// <summary>
    /// Set by Start and null until then, so Dispose also copes with a test that failed before its
    /// scene was loaded.
    /// </summary>
    private GameWorld? _game;

    public void Dispose()
    {
        _game?.Dispose();
        Screen.Reset();
    }

    /// <summary>
    /// The size is set before loading so that the first fit already uses it. A content diagnostic
    /// fails the test here, before it can show up as a puzzling wrong position, and one frame lets
    /// the fitting components run.
    /// </summary>
    private GameWorld Start(int width = 1280, int height = 720)
    {
        Screen.Width = width;
        Screen.Height = height;
        _game = MotionRoom.Load("Fitting", out var library);
        Assert.Empty(library.Diagnostics);
        _game.Frames();
        return _game;
    }

    /// <summary>
    /// Takes the smallest and largest x and y of the collider's world corners, so the result
    /// includes the object's current scale and position.
    /// </summary>
    private static Rect BoxInWorld(SceneObject obj)
    {
        var corners = obj.GetComponent<BoxCollider>()!.GetWorldCorners();
        var minX = corners.Min(c => c.x);
        var minY = corners.Min(c => c.y);
        return new Rect(minX, minY, corners.Max(c => c.x) - minX, corners.Max(c => c.y) - minY);
    }

    /// <summary>
    /// Worked out anew at each read, because the visible area changes with the bar and the screen;
    /// a value read before such a change must not be reused after it.
    /// </summary>
    private static Rect Visible => FittingScreenInfo.inst!.RectInWorldSpace(Camera.Main!);

    /// <summary>
    /// A correct fit lies inside the area on both axes and matches its size on at least one. The
    /// tolerance absorbs float rounding.
    /// </summary>
    private static void AssertFits(Rect box, Rect area)
    {
        const float eps = 1e-3f;
        Assert.True(box.xMin >= area.xMin - eps && box.xMax <= area.xMax + eps && box.yMin >= area.yMin - eps && box.yMax <= area.yMax + eps,
            $"box {box} is not inside {area}");
        Assert.True(MathF.Abs(box.width - area.width) < eps || MathF.Abs(box.height - area.height) < eps, $"box {box} does not fill {area} along either axis");
    }

    [Theory]
    [InlineData(1280, 720, true)]    // 16:9
    [InlineData(1280, 720, false)]
    [InlineData(1280, 960, true)]    // 4:3
    [InlineData(1280, 960, false)]
    [InlineData(1280, 800, true)]    // 16:10
    [InlineData(1680, 720, true)]    // 21:9
    [InlineData(1680, 720, false)]
    [InlineData(1280, 2276, true)]   // a tall window
    [InlineData(1280, 2276, false)]
    public void The_playfield_fills_the_visible_area_along_one_axis_and_is_centred_in_it(int width, int height, bool barShown)
    {
        var game = Start(width, height);
        game.Find("Bar").SetActive(barShown);
        // The preset follows the bar only when a frame runs, so the checks must wait for it.
        game.Frames(2);

        var preset = FittingScreenInfo.inst!.AcitvePreset!;
        Assert.Equal(barShown ? FittingScreenInfo.Preset.Type.InventoryOn : FittingScreenInfo.Preset.Type.InventoryOff, preset.type);
        var box = BoxInWorld(game.Find("Room"));
        var area = Visible;
        AssertFits(box, area);
        Assert.Equal(area.center.x, box.center.x, 3);
        Assert.Equal(area.center.y, box.center.y, 3);
        // The bar is 110 canvas units high and the camera shows 7.2 world units vertically: at
        // height 720 the bar covers 1.1 units, at 960 it covers 0.825.
        if (barShown) Assert.Equal(110f * 7.2f / height, area.yMin - Camera.Main!.WorldViewRect.yMin, 3);
    }

    [Fact]
    public void At_sixteen_by_nine_with_the_bar_shown_the_room_stays_as_it_was_drawn()
    {
        var game = Start();

        var room = game.Find("Room").Transform;
        // The visible area runs from y 1.1 to 7.2 with its centre at 4.15, while the room's pivot
        // stays at 3.6. The playfield's box is therefore centred 0.55 above the pivot.
        Assert.Equal(new Vector3(6.4f, 3.6f, 0), room.Position);
        Assert.Equal(1f, room.LocalScale.x, 4);
    }

    [Fact]
    public void Hiding_the_bar_switches_the_preset_at_the_next_frame_and_refits_once()
    {
        var game = Start();
        var info = FittingScreenInfo.inst!;
        var changes = 0;
        var fits = 0;
        // Both listeners are added after the first frame, so the initial fit is not counted.
        info.onPresetChanged.AddListener(() => changes++);
        game.Get<FittingBoxActivator>("Room").onFit.AddListener(() => fits++);

        game.Find("Bar").SetActive(false);
        // Hiding the bar alone changes nothing yet; the new preset is picked up in the frame that
        // follows.
        Assert.Equal(FittingScreenInfo.Preset.Type.InventoryOn, info.AcitvePreset!.type);
        game.Frames();

        Assert.Equal(FittingScreenInfo.Preset.Type.InventoryOff, info.AcitvePreset!.type);
        Assert.Equal(1, changes);
        Assert.Equal(1, fits);
        // The whole screen is visible now: the playfield, still 12.8 wide, drops by half the bar.
        Assert.Equal(3.6f - 0.55f, game.Find("Room").Transform.Position.y, 3);
    }

    [Fact]
    public void A_screen_that_changes_shape_is_fitted_at_once_even_while_game_time_stands_still()
    {
        var game = Start();
        // With a time scale of 0 game time stands still, so the refit must not depend on it.
        game.World.TimeScale = 0f;

        Screen.Width = 1280;
        Screen.Height = 960;
        game.Frames();

        AssertFits(BoxInWorld(game.Find("Room")), Visible);
        // At 1280x960 the camera shows 7.2 x 4 / 3 = 9.6 units across, and the 12.8 wide box fits
        // at 9.6 / 12.8 = 0.75.
        Assert.Equal(0.75f, game.Find("Room").Transform.LocalScale.x, 3);
    }

    [Fact]
    public void A_tall_box_on_a_wide_area_fits_by_height_centred_vertically_by_its_box_and_horizontally_by_its_pivot()
    {
        var game = Start(1680, 720);
        game.Find("Cabinet").SetActive(true);
        game.Frames();

        var cabinet = game.Find("Cabinet").Transform;
        var area = Visible;
        var box = BoxInWorld(cabinet.SceneObject);
        Assert.Equal(area.height, box.height, 3);
        Assert.Equal(area.center.y, box.center.y, 3);
        Assert.Equal(area.center.x, cabinet.Position.x, 3);
        // The cabinet's pivot is not in the middle of its box, so centring by pivot leaves the box
        // itself off centre.
        Assert.NotEqual(area.center.x, box.center.x, 3);
    }

    [Fact]
    public void Canvas_and_world_points_convert_both_ways_through_the_camera()
    {
        Start(1280, 960);
        var info = FittingScreenInfo.inst!;
        var cam = Camera.Main!;

        Assert.Equal((1280f, 960f), (info.CanvWid, info.CanvHei));
        // The canvas origin is the middle of the screen, so it maps to the camera's own position,
        // z included.
        Assert.Equal(new Vector3(6.4f, 3.6f, -10f), info.CanvasToWorld(cam, Vector3.zero));
        var world = info.CanvasToWorld(cam, new Vector3(-640, 480, 0));
        // The top left corner lies half a view from the centre: 9.6 / 2 = 4.8 to the left and 7.2
        // / 2 = 3.6 up.
        Assert.Equal(new Vector3(6.4f - 4.8f, 7.2f, -10f), world);
        var back = info.WorldToCanvas(cam, new Vector3(world.x, world.y, 0));
        Assert.Equal(-640f, back.x, 3);
        Assert.Equal(480f, back.y, 3);
        // The 110 unit bar leaves 960 - 110 = 850 of the height and moves the middle up by 110 / 2
        // = 55.
        Assert.Equal((1280f, 850f, 0f, 55f), (info.VisWidth, info.VisHeight, info.VisMiddleX, info.VisMiddleY));
        Assert.Equal((-640f, 640f, -425f + 55f, 480f), (info.VisMinX, info.VisMaxX, info.VisMinY, info.VisMaxY));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    [InlineData(1280, 960)]
    public void Pinned_objects_sit_on_their_screen_edge_and_follow_it_when_the_screen_changes(int width, int height)
    {
        // The scene starts at 1280x720 and changes shape afterwards, so the objects have to follow
        // the edge and not merely start on it.
        var game = Start();
        Screen.Width = width;
        Screen.Height = height;
        game.Frames();

        var view = Camera.Main!.WorldViewRect;
        // Only the pinned axis moves: the left lamp keeps its y and the top lamp its x, and both
        // keep z 1.
        Assert.Equal(new Vector3(view.xMin, 5f, 1f), game.Find("LampLeft").Transform.Position);
        Assert.Equal(new Vector3(3f, view.yMax, 1f), game.Find("LampTop").Transform.Position);
    }

    [Fact]
    public void The_back_buttons_sit_low_on_the_left_and_right_and_keep_their_world_size()
    {
        var game = Start(1680, 720);
        var cam = Camera.Main!;
        var back = game.Find("Back").Transform;
        var forward = game.Find("Forward").Transform;

        var left = cam.ViewportToWorldPoint(new Vector3(0.07f, 0.11f, 5f));
        var right = cam.ViewportToWorldPoint(new Vector3(0.77f, 0.11f, 5f));
        // Only x and y come from the viewport point; each button has its own z.
        Assert.Equal(new Vector3(left.x, left.y, -100f), back.Position);
        Assert.Equal(new Vector3(right.x, right.y, 0f), forward.Position);
        // Under a parent at half size the buttons keep the size they were given: 1 and 2.
        Assert.Equal(1f, back.LossyScale.x, 4);
        Assert.Equal(2f, forward.LossyScale.y, 4);

        game.Find("CloseUp").Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        // The sizes are checked after 0.6 s of running, not directly after the parent shrinks.
        game.World.Run(0.6f);
        Assert.Equal(1f, back.LossyScale.x, 4);
        Assert.Equal(2f, forward.LossyScale.x, 4);
    }

    [Fact]
    public void Depth_follows_drawing_order_below_the_object_and_orders_can_then_go_to_zero()
    {
        var game = Start();
        var depth = game.Get<SetAllZPositionsByOrderInLayer>("Depth");

        depth.SetZPositions(SetAllZPositionsByOrderInLayer.WorkIn.ThisChildren);
        Assert.Equal((-2f, -5f, -9f), (game.Find("Far").Transform.Position.z, game.Find("Near").Transform.Position.z, game.Find("Nearer").Transform.Position.z));
        // Sprites elsewhere in the scene are left alone.
        Assert.Equal(0f, game.Find("Prop").Transform.Position.z);

        depth.ProcessOrderLayersForChildren();
        Assert.All(depth.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(0, r.sortingOrder));
        // The first call has already handled the children, so a second one only logs the warning.
        depth.ProcessOrderLayersForChildren();
        Assert.Contains("Is alredy processed!", game.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_whole_scene_pass_gives_a_sprite_of_order_five_the_depth_minus_five()
    {
        var game = Start();
        var pass = game.Find("Depth").AddComponent<SetAllZPositionsByOrderInLayer>();
        pass.onAwake = false;
        pass.SetZPositions(SetAllZPositionsByOrderInLayer.WorkIn.AllScene);

        Assert.Equal(-5f, game.Find("Art").Transform.Position.z);
        // The pass over the children alone leaves this sprite at 0; the whole-scene pass reaches
        // it too.
        Assert.Equal(-7f, game.Find("Prop").Transform.Position.z);
        Assert.Contains("SetZPositions(AllScene)", game.Texts(LogLevel.Info));
        Assert.Contains(game.Texts(LogLevel.Info), t => t.StartsWith("currGeneration ", StringComparison.Ordinal));
    }

    [Fact]
    public void Marked_objects_get_their_depth_and_reordering_makes_depth_follow_the_hierarchy()
    {
        var game = Start();
        var script = game.Find("Depth").AddComponent<SetAllZPositionsByScript>();
        script.SetZPositions();
        Assert.Equal(-4f, game.Find("Marked").Transform.Position.z);

        game.Find("Depth").AddComponent<ReOrderByZ>().Reorder();

        // Reverse hierarchy order: Nearer is last (z 0), Near before it (-1), Far first (-2).
        Assert.Equal((-2f, -1f, 0f), (game.Find("Far").Transform.Position.z, game.Find("Near").Transform.Position.z, game.Find("Nearer").Transform.Position.z));
        Assert.Contains("Reordering finish.", game.Texts(LogLevel.Info));
    }
}

/// <summary>A room scaled by the band its screen's aspect falls in.</summary>
public sealed class ScreenResizerTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    /// <summary>
    /// The height stays at 1000, so the width reads as the aspect: 1650 is 1.65 and gives 0.95,
    /// while 1700 is 1.7 and gives 1.1. The scale does not rise steadily, since it drops from 1 to
    /// 0.85 before climbing again.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1f)]
    [InlineData(1180, 1000, 1f)]
    [InlineData(1400, 1000, 0.85f)]
    [InlineData(1500, 1000, 0.95f)]
    [InlineData(1650, 1000, 0.95f)]
    [InlineData(1700, 1000, 1.1f)]
    [InlineData(1850, 1000, 1.1f)]
    [InlineData(1900, 1000, 1.2f)]
    [InlineData(2333, 1000, 1.2f)]
    public void The_scale_follows_the_aspect_band(int width, int height, float scale)
    {
        // The size must be set first, because the world is created with "Attic" as its first scene
        // and the scale is checked without stepping a frame.
        Screen.Width = width;
        Screen.Height = height;
        using var game = new GameWorld(new CodeSceneSource().Add("Attic", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            s.CreateObject("Room").AddComponent<ScreenResizer>();
        }), "Attic");

        Assert.Equal(new Vector3(scale, scale, 1f), game.Find("Room").Transform.LocalScale);
        // Loading the room also leaves its name in the store as the saved scene.
        Assert.Equal("Attic", game.Store.GetString(SavedScene.PrefName));
    }
}
