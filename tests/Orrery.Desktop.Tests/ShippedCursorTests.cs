/*
 * Starts a shipped scene on a headless backend, lets it run briefly, and asks CursorChoice which
 * shape belongs at one point. PointOf turns the test's text into that screen point, and needs the
 * host started first because it looks up live objects and the main camera.
 */
using Orrery.CommandLine;
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>The cursor over the shipped menu and first room, started headless as the game starts.</summary>
public sealed class ShippedCursorTests : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("MainMenu", "NewGameButton", CursorShape.Hand)]
    [InlineData("MainMenu", "200 600", CursorShape.Arrow)]      // the night sky
    [InlineData("EntranceHall", "Globe", CursorShape.Hand)]
    [InlineData("EntranceHall", "300 600", CursorShape.Arrow)]  // the wall above the clock
    public void The_cursor_shows_what_the_shipped_scenes_let_the_player_tap(string scene, string where, CursorShape expected)
    {
        using var host = new GameHost(new GameOptions { StartScene = scene, DataDirectory = _temp.File("data"), Language = "en" }, ContentFolder, new HeadlessBackend());
        Assert.Null(host.Start());
        // Thirty steps of 1/60 s give the scene half a second of game time before the pointer
        // system is queried.
        for (var i = 0; i < 30; i++) host.Step(1f / 60f);
        var pointer = host.World.GetSystem<PointerSystem>()!;

        Assert.Equal(expected, CursorChoice.ShapeAt(pointer, host.Feed, PointOf(where)));
    }

    /// <summary>
    /// Two words separated by a space are taken as x and y, so "200 600" is a point and an object
    /// name of two words cannot be used here.
    /// </summary>
    private static Vector2 PointOf(string where)
    {
        var parts = where.Split(' ');
        if (parts.Length == 2) return new Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        var obj = SceneObject.Find(where) ?? throw new InvalidOperationException($"No object '{where}'");
        // Interface objects already have a quad on the screen, so their centre needs no camera.
        if (obj.Transform is RectTransform rt) return rt.ScreenQuad.Center;
        // Scene objects are aimed at by the centre of their collider, which may lie away from the
        // transform's position; the 2D centre borrows the object's z for the projection.
        var centre = obj.GetComponent<Collider2D>()!.Bounds.center;
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(centre.x, centre.y, obj.Transform.Position.z));
        return new Vector2(screen.x, screen.y);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No checkout with content/scenes above '{AppContext.BaseDirectory}'");
    }
}
