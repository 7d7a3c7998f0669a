using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;

namespace Orrery.Game.Tests.Puzzles;

/// <summary>
/// A puzzle fixture played as the game plays it: the scene files of a small content folder next
/// to the tests (Puzzles/&lt;name&gt;/content, or any content folder by its full path), loaded by the real loader, stepped at a fixed frame
/// duration, with pointer input through the real input state and pointer system. The fixture's
/// camera sits at (0, 0, -10) with size 5 on a 1280×720 screen: one world unit is 72 pixels and
/// the world origin is the screen centre. Sounds the game starts are written down by name.
/// </summary>
internal sealed class LabRoom : RoomFixture
{
    public LabRoom(string fixture, float step = 1f / 60f, IPreferenceStore? store = null)
        : base(store, step)
    {
        Build(FixtureFolder(fixture));
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public new LabRoom Load(string scene)
    {
        base.Load(scene);
        return this;
    }

    /// <summary>Lets the first second of the game pass, in which taps on scene objects are not taken.</summary>
    public void PastFirstSecond() => Seconds(1.05f);

    // ---- pointers ----

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    public static Vector2 Px(Vector3 world) => Px(world.x, world.y);

    /// <summary>Taps the centre of an object.</summary>
    public void Tap(string path) => Tap(Px(Find(path).Transform.Position));

    public void Drag(Vector2 from, Vector2 to, int steps = 8) => Stroke(from, to, steps);

    // ---- log ----

    /// <summary>Error lines that come from an exception rather than from a component's own report.</summary>
    public List<string> Exceptions() => [.. Lines(LogLevel.Error).Where(t => t.Contains("Exception", StringComparison.Ordinal))];

    private static string FixtureFolder(string fixture)
    {
        if (Path.IsPathRooted(fixture) && File.Exists(Path.Combine(fixture, "build.json"))) return fixture;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Puzzles", fixture, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new InvalidOperationException($"the fixture '{fixture}' was not found above " + AppContext.BaseDirectory);
    }
}
