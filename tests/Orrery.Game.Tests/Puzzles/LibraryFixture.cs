using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;

namespace Orrery.Game.Tests.Puzzles;

/// <summary>
/// One puzzle's test room, read from its own small content folder (Puzzles/NAME/content) by the
/// real loader and stepped at a fixed time step, with the real input state and pointer system.
/// The main camera of each fixture scene sits at (0, 0, -10) with size 5, so one world unit is
/// 72 design pixels and the world origin is the screen centre. Sounds the game starts are
/// written down by clip name and not played. <see cref="Restart"/> builds a new world on the
/// same store, as quitting and continuing does.
/// </summary>
internal sealed class LibraryFixture : RoomFixture
{
    private readonly string _folder;

    public LibraryFixture(string puzzle, IPreferenceStore? store = null)
        : this(store, Path.Combine(AppContext.BaseDirectory, "Puzzles", puzzle, "content"))
    {
    }

    private LibraryFixture(IPreferenceStore? store, string folder)
        : base(store)
    {
        _folder = folder;
        Build();
    }

    /// <summary>The game's own content folder: the shipped rooms, their interface and art.</summary>
    public static LibraryFixture Shipped(IPreferenceStore? store = null) => At(ShippedContent, store);

    /// <summary>A content folder of the test's own making (a damaged copy of the shipped one, say).</summary>
    public static LibraryFixture At(string contentFolder, IPreferenceStore? store = null) => new(store, contentFolder);

    public static string ShippedContent =>
        ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");

    /// <summary>Ends this run (objects switched off and destroyed as a scene change does) and starts a new one on the same store.</summary>
    public void Restart(string scene)
    {
        EndWorld();
        Build();
        Load(scene);
    }

    /// <summary>Content reports of the loaded files, as text.</summary>
    public List<string> ContentReports() => [.. Library.Diagnostics.Select(d => d.ToString())];

    // ---- pointers ----

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    /// <summary>The screen point at a distance from a world centre, at an angle in degrees from +x.</summary>
    public static Vector2 Around(Vector2 centre, float radius, float degrees) =>
        Px(centre.x + radius * MathF.Cos(degrees * Mathx.Deg2Rad), centre.y + radius * MathF.Sin(degrees * Mathx.Deg2Rad));

    public void Down(Vector2 at, int pointer = 0)
    {
        Input.PointerDown(pointer, at);
        Frames();
    }

    public void Move(Vector2 to, int pointer = 0)
    {
        Input.PointerMove(pointer, to);
        Frames();
    }

    public void Up(Vector2 at, int pointer = 0)
    {
        Input.PointerUp(pointer, at);
        Frames();
    }

    /// <summary>Presses at a point of a circle round a world centre, moves along it in steps of at most 10 degrees, and (unless told not to) lifts.</summary>
    public void DragAround(Vector2 centre, float radius, float fromDegrees, float toDegrees, int pointer = 0, bool lift = true)
    {
        Down(Around(centre, radius, fromDegrees), pointer);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / 10f));
        for (var i = 1; i <= steps; i++) Move(Around(centre, radius, fromDegrees + (toDegrees - fromDegrees) * i / steps), pointer);
        if (lift) Up(Around(centre, radius, toDegrees), pointer);
    }

    // ---- life ----

    private void Build() => Build(_folder, clipLength: 0.5f);

    protected override void EndWorld()
    {
        // What the player's quit does: the quit notice, then every object switched off and destroyed.
        if (HasWorld)
        {
            World.NotifyQuit();
            var roots = World.Scenes.LoadedScenes.SelectMany(s => s.GetRootObjects()).Concat(World.Scenes.PersistentScene.GetRootObjects()).ToList();
            foreach (var root in roots) EngineObject.DestroyImmediate(root);
        }
        base.EndWorld();
    }

    /// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orrery-library-tests", Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
