/*
 * Loads the real EntranceHall scene at several window sizes and checks, in world units and in
 * screen pixels, that the playfield, the interface and the frame fit the view. The tests go
 * through Hall, which sizes the static Screen, builds a world over the content folder, loads the
 * scene and lets two frames run before anything is measured. The rectangles are then compared by
 * Inside with a small tolerance. The world is kept in a field so that Dispose can tear it down
 * after a failed assertion too, and Screen is reset there because its size would otherwise carry
 * over into later tests.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Input;

/// <summary>The shipped Entrance Hall and interface on screens of every shape, with the bar shown and hidden.</summary>
public sealed class ShippedRoomFittingTests : IDisposable
{
    /// <summary>
    /// Stays null when Hall throws before the world is built, hence the null check in Dispose. It
    /// is set before the scene is loaded, so a failed load still gets cleaned up.
    /// </summary>
    private GameWorld? _game;

    public void Dispose()
    {
        _game?.Dispose();
        Screen.Reset();
    }

    private GameWorld Hall(int windowWidth, int windowHeight)
    {
        // The window size comes before the world, so the scene is loaded and laid out at the size
        // under test.
        Screen.FitWindow(windowWidth, windowHeight);
        // SoundManager only serves to name the game's assembly, whose types are registered before
        // the scene is loaded.
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        _game = new GameWorld(new ContentSceneSource(library), resources: new ContentResourceProvider(library));
        _game.Load("EntranceHall");
        _game.Frames(2);
        // A mistake in the content fails here, before a measurement could pass or fail for the
        // wrong reason.
        Assert.Empty(library.Diagnostics);
        return _game;
    }

    private static Rect BoxInWorld(SceneObject obj)
    {
        // Taking the least and greatest coordinates makes the result independent of the order of
        // the corners: corners from (-4, -2) to (4, 3) give a Rect at (-4, -2), 8 wide and 5 high.
        var corners = obj.GetComponent<BoxCollider>()!.GetWorldCorners();
        var minX = corners.Min(c => c.x);
        var minY = corners.Min(c => c.y);
        return new Rect(minX, minY, corners.Max(c => c.x) - minX, corners.Max(c => c.y) - minY);
    }

    /// <summary>
    /// The tolerance widens the outer rectangle on its four sides and is in the units of the
    /// rectangles passed in. Equal rectangles count as inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer, float eps) =>
        inner.xMin >= outer.xMin - eps && inner.xMax <= outer.xMax + eps && inner.yMin >= outer.yMin - eps && inner.yMax <= outer.yMax + eps;

    public static TheoryData<int, int, bool> Shapes()
    {
        // Six shapes, from about 2.37:1 down to 9:16, with the bar shown and hidden, make twelve
        // cases.
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1280, 800), (2560, 1080), (768, 1024), (720, 1280) })
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_room_is_whole_and_every_bar_and_button_lies_inside_the_screen(int windowWidth, int windowHeight, bool barShown)
    {
        var game = Hall(windowWidth, windowHeight);
        // The scene starts with the bar shown, so just the hidden case has to press the button.
        // Its event is invoked directly, without pointer input, and two frames let the new fit
        // take effect.
        if (!barShown)
        {
            SceneObject.Find("UI/Canvas/OptionsBar/OptionsButton")!.GetComponent<Button>()!.onClick.Invoke();
            game.Frames(2);
        }

        var info = FittingScreenInfo.inst!;
        Assert.Equal(barShown ? FittingScreenInfo.Preset.Type.InventoryOn : FittingScreenInfo.Preset.Type.InventoryOff, info.AcitvePreset!.type);
        var visible = info.RectInWorldSpace(Camera.Main!);
        var room = BoxInWorld(game.Find("Room"));
        Assert.True(Inside(room, visible, 1e-3f), $"the playfield {room} is not inside the visible area {visible}");
        // Being inside is not enough, since a tiny room would pass. Matching the visible area in
        // width or in height shows that the room is as large as its proportions allow.
        Assert.True(MathF.Abs(room.width - visible.width) < 1e-3f || MathF.Abs(room.height - visible.height) < 1e-3f, "the playfield does not fill the visible area");

        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var graphic in SceneObject.FindAll<Graphic>())
        {
            // Graphics that are inactive or fully transparent cannot be seen, and the two named
            // ones are exempt from the limit, so none of these are measured.
            if (!graphic.IsActiveAndEnabled || graphic.color.a == 0f || graphic.SceneObject.Name is "WholeScreen" or "AboveBar") continue;
            var rect = ((RectTransform)graphic.Transform).ScreenRect;
            Assert.True(Inside(rect, screen, 0.5f), $"'{graphic.SceneObject.Name}' {rect} reaches out of the screen {screen}");
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void Beyond_the_picture_the_frame_covers_the_view_and_fades_into_the_camera_colour(int windowWidth, int windowHeight)
    {
        Hall(windowWidth, windowHeight);
        var camera = Camera.Main!;
        var frame = SceneObject.Find("Room/Frame")!.GetComponent<SpriteRenderer>()!;

        // The roles are swapped compared with the room check: here the view is the inner rectangle
        // and the frame has to reach around it.
        Assert.True(Inside(camera.WorldViewRect, frame.Bounds, 1e-3f), $"the view {camera.WorldViewRect} reaches past the frame {frame.Bounds}");
        // On still taller or wider windows the frame's night-blue edge meets the clear colour.
        Assert.Equal(new Color(6 / 255f, 10 / 255f, 28 / 255f, 1f), camera.backgroundColor);
    }
}
