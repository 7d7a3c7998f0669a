/*
 * Writes tiny PNG files into a temporary folder and passes them to ImageCheck, twice through the
 * command-line entry, to pin down which pictures count as blank or unreadable. xUnit builds a new
 * instance of the class for each test, so no test sees another's files.
 */
namespace Orrery.Desktop.Tests;

/// <summary>The CI check that a screenshot shows something, on PNG files written here (no display needed).</summary>
public sealed class ImageCheckTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_flat_image_is_blank_and_one_different_pixel_is_not()
    {
        var flat = _temp.File("flat.png");
        var dot = _temp.File("dot.png");
        TinyPng.Write(flat, 8, 4, (_, _) => (10, 20, 30, 255));
        // The odd pixel sits in the last column and row and differs by a single step of blue (31
        // against 30), so a check that skipped the edge or rounded colours would fail here.
        TinyPng.Write(dot, 8, 4, (x, y) => x == 7 && y == 3 ? (10, 20, 31, 255) : (10, 20, 30, 255));

        Assert.Contains("blank", ImageCheck.Problem(flat));
        Assert.Null(ImageCheck.Problem(dot));
        Assert.Equal(2, ImageCheck.DistinctColors(dot));
    }

    [Fact]
    public void A_missing_or_unreadable_file_is_a_problem()
    {
        var junk = _temp.Write("junk.png", "not a picture");

        Assert.Contains("does not exist", ImageCheck.Problem(_temp.File("none.png")));
        Assert.Contains("not a readable image", ImageCheck.Problem(junk));
    }

    [Fact]
    public void The_executable_check_mode_returns_its_exit_codes()
    {
        var flat = _temp.File("flat.png");
        var art = _temp.File("art.png");
        TinyPng.Write(flat, 4, 4, (_, _) => (0, 0, 0, 255));
        // x and y run from 0 to 3, so the channels stay between 0 and 180 and the 16 pixels all
        // differ.
        TinyPng.Write(art, 4, 4, (x, y) => (x * 60, y * 60, 0, 255));

        Assert.Equal(Hosting.ExitCodes.Failed, Hosting.GameRun.Run(["--check-image", flat], new StringWriter(), new StringWriter()));
        Assert.Equal(Hosting.ExitCodes.Success, Hosting.GameRun.Run(["--check-image", art], new StringWriter(), new StringWriter()));
    }
}
