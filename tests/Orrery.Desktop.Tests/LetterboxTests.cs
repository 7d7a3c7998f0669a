/*
 * Checks how a 1280 by 720 design area is fitted into windows of other sizes, and how points
 * convert between the two. A Letterbox is built from the window and design sizes and yields a
 * scale, bar offsets and a viewport, which the point conversions have to agree with.
 */
using Orrery.Engine.Maths;

namespace Orrery.Desktop.Tests;

public class LetterboxTests
{
    // window size → expected scale, bar width (left/right), bar height (top/bottom)
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(640, 360, 0.5, 0, 0)]
    [InlineData(1280, 1024, 1.0, 0, 152)]   // 5:4: bars above and below
    [InlineData(2560, 1080, 1.5, 320, 0)]   // 21:9: bars at the sides
    [InlineData(720, 1280, 0.5625, 0, 437.5)] // portrait
    [InlineData(1281, 721, 1.00078125, 0, 0.21875)]
    public void The_design_area_is_scaled_uniformly_and_centred(int w, int h, double scale, double barX, double barY)
    {
        // The scale is the smaller of w / 1280 and h / 720, and the bars share what is left. For
        // 720 by 1280 it is 0.5625, so the picture is 405 high and each bar is (1280 - 405) / 2 =
        // 437.5.
        var box = new Letterbox(w, h, 1280, 720);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(barX, box.OffsetX, 3);
        Assert.Equal(barY, box.OffsetY, 3);
        Assert.Equal(w, box.Viewport.width + 2 * box.OffsetX, 3);
        Assert.Equal(h, box.Viewport.height + 2 * box.OffsetY, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(333, 777)]
    public void Window_corners_of_the_design_area_map_to_design_corners_with_y_up(int w, int h)
    {
        var box = new Letterbox(w, h, 1280, 720);
        var v = box.Viewport;

        // Window y grows downwards and design y upwards, so the viewport's top edge maps to 720
        // and its bottom edge to 0.
        AssertNear(new Vector2(0, 720), box.WindowToDesign(new Vector2(v.x, v.y)));             // top-left
        AssertNear(new Vector2(1280, 0), box.WindowToDesign(new Vector2(v.xMax, v.yMax)));      // bottom-right
        AssertNear(new Vector2(640, 360), box.WindowToDesign(new Vector2(w / 2f, h / 2f)));     // centre
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(100, 650), new Vector2(1279, 1) })
            AssertNear(p, box.WindowToDesign(box.DesignToWindow(p)));
    }

    [Fact]
    public void A_point_on_a_bar_is_outside_the_design_area_and_clamps_onto_its_edge()
    {
        var box = new Letterbox(2560, 1080, 1280, 720);
        // At scale 1.5 the left bar is 320 wide, so x = 100 maps to (100 - 320) / 1.5, about
        // -146.7. Conversion keeps that negative value, and only ClampToDesign moves it to 0.
        var onLeftBar = new Vector2(100, 540);

        Assert.False(box.IsInsideDesign(onLeftBar));
        Assert.True(box.IsInsideDesign(new Vector2(1280, 540)));
        Assert.True(box.WindowToDesign(onLeftBar).x < 0);
        AssertNear(new Vector2(0, 360), box.ClampToDesign(box.WindowToDesign(onLeftBar)));
    }

    [Fact]
    public void A_minimised_window_maps_nothing()
    {
        // With a scale of 0, dividing by it would give infinities or NaN, so the conversion has to
        // return zero instead.
        var box = new Letterbox(0, 0, 1280, 720);

        Assert.Equal(0f, box.Scale);
        Assert.False(box.IsInsideDesign(new Vector2(0, 0)));
        Assert.Equal(Vector2.zero, box.WindowToDesign(new Vector2(10, 10)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The tolerance absorbs float rounding from uneven scales such as 333 / 1280.
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
