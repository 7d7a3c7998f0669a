using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Core;

/// <summary>The screen keeps the design resolution and takes the window's shape around it.</summary>
public sealed class ScreenShapeTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    [Theory]
    [InlineData(1280, 720, 1280, 720)]      // 16:9
    [InlineData(1920, 1080, 1280, 720)]     // 16:9, larger
    [InlineData(1024, 768, 1280, 960)]      // 4:3: taller
    [InlineData(1280, 800, 1280, 800)]      // 16:10
    [InlineData(2560, 1080, 1707, 720)]     // 21:9: wider
    [InlineData(720, 1280, 1280, 2276)]     // portrait
    [InlineData(0, 0, 1280, 720)]           // minimised
    public void The_design_resolution_fits_inside_and_one_side_matches(int w, int h, int sw, int sh)
    {
        Screen.FitWindow(w, h);

        Assert.Equal((sw, sh), (Screen.Width, Screen.Height));
        Assert.True(Screen.Width >= Screen.DesignWidth && Screen.Height >= Screen.DesignHeight);
    }
}
