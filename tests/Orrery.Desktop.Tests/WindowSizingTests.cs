namespace Orrery.Desktop.Tests;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: as asked
    [InlineData(1280, 720, 1280, 720, 1280, 720)]    // exactly the screen still fits
    [InlineData(1280, 720, 800, 600, 720, 405)]      // the default window on a small screen: 90 % of its width, 16:9 kept
    [InlineData(1600, 1200, 1366, 768, 921, 691)]    // a tall request on a wide screen: limited by the height
    [InlineData(1280, 720, 0, 0, 1280, 720)]         // the screen's size unknown
    public void The_first_window_is_never_larger_than_its_screen(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (width, height) = WindowSizing.Fit(w, h, mw, mh);

        Assert.Equal((ew, eh), (width, height));
        if (mw > 0) Assert.True(width <= mw && height <= mh);
    }
}
