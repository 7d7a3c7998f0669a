/*
 * Checks how an orthographic Camera converts between screen, viewport and world points, and how
 * Camera.Main picks among several cameras. Screen is static state that the conversions depend on,
 * so the constructor sets 1280 by 720 and Dispose puts it back after a test has changed it. Cam
 * builds the scene object and its camera in one step.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Cameras;

public class CameraTests : IDisposable
{
    private readonly World _world = new();

    public CameraTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _world.Dispose();
    }

    private static Camera Cam(string name, Vector3 position, float size = 5f, string? tag = null)
    {
        var o = new SceneObject(name);
        if (tag is not null) o.Tag = tag;
        o.Transform.LocalPosition = position;
        var c = o.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    /// <summary>
    /// The size is half the height of the view, so size 5 spans 5 units up and 5 * 1280 / 720 =
    /// 8.888889 sideways from the centre. In the last row the point lies halfway from the centre to
    /// the lower left corner: x = 3 - 4.444444 / 2 = 0.7777778 and y = -2 - 2.5 / 2 = -3.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -8.888889f, -5f)]
    [InlineData(0f, 0f, 5f, 1280f, 720f, 8.888889f, 5f)]
    [InlineData(3f, -2f, 2.5f, 640f, 720f, 3f, 0.5f)]
    [InlineData(3f, -2f, 2.5f, 320f, 180f, 0.7777778f, -3.25f)]
    public void Screen_points_map_to_the_world_plane_and_back(float camX, float camY, float size, float sx, float sy, float wx, float wy)
    {
        var cam = Cam("Cam", new Vector3(camX, camY, -10), size);

        // The camera sits at z -10, so a depth of 10 lands on the plane z = 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(new Vector3(wx, wy, 0), world);
        Assert.Equal(new Vector2(wx, wy), cam.ScreenPointToWorld2D(new Vector2(sx, sy)));
        Assert.Equal(new Vector3(sx, sy, 10), cam.WorldToScreenPoint(world));
        Assert.Equal(new Vector3(sx / 1280f, sy / 720f, 10), cam.WorldToViewportPoint(world));
        Assert.Equal(world, cam.ViewportToWorldPoint(new Vector3(sx / 1280f, sy / 720f, 10)));
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(5f, -5f)]
    [InlineData(0f, -10f)]
    public void The_depth_of_a_screen_point_is_its_distance_in_front_of_the_camera(float depth, float worldZ)
    {
        var cam = Cam("Cam", new Vector3(0, 0, -10));
        Assert.Equal(worldZ, cam.ScreenToWorldPoint(new Vector3(640, 360, depth)).z, 5);
        // The point is off the view's centre on purpose: depth is measured along the view axis, so
        // x and y must not change it.
        Assert.Equal(depth, cam.WorldToScreenPoint(new Vector3(1, 1, worldZ)).z, 5);
    }

    [Fact]
    public void A_turned_camera_turns_the_view()
    {
        var cam = Cam("Cam", new Vector3(0, 0, -10));
        cam.Transform.LocalEulerZ = 90f;

        // The top of the screen now points to the world's left.
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10));
        // A quarter turn takes the camera's up (0, 1) to (-1, 0), and half the view height is 5
        // units.
        Assert.Equal(new Vector3(-5, 0, 0), top);
        Assert.Equal(new Vector3(0.5f, 1f, 10), cam.WorldToViewportPoint(top));
    }

    [Fact]
    public void Pixel_size_and_aspect_follow_the_screen_and_the_view_rectangle_follows_them()
    {
        var cam = Cam("Cam", new Vector3(1, 2, -10), 3f);
        // The screen changes after the camera exists, so sizes stored at creation would fail here.
        // With aspect 2 and half height 3 the half width is 6, and the view runs from (1 - 6, 2 -
        // 3) = (-5, -1) with size 12 by 6.
        Screen.Width = 1000;
        Screen.Height = 500;

        Assert.Equal(1000, cam.PixelWidth);
        Assert.Equal(500, cam.PixelHeight);
        Assert.Equal(2f, cam.Aspect);
        var view = cam.WorldViewRect;
        Assert.Equal(new Vector2(-5, -1), new Vector2(view.xMin, view.yMin));
        Assert.Equal(new Vector2(12, 6), view.size);
    }

    [Theory]
    [InlineData(true, true, "Tagged")]
    [InlineData(false, true, "Plain")]      // the tagged one is switched off
    [InlineData(true, false, "Tagged")]
    [InlineData(false, false, null)]
    public void The_main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled_one(bool taggedOn, bool plainOn, string? expected)
    {
        // The plain camera is made first, so the tagged one cannot win by order alone when both
        // are on.
        var plain = Cam("Plain", Vector3.zero);
        var tagged = Cam("Tagged", Vector3.zero, tag: Camera.MainCameraTag);
        plain.Enabled = plainOn;
        tagged.Enabled = taggedOn;

        Assert.Equal(expected, Camera.Main?.Name);
    }
}
