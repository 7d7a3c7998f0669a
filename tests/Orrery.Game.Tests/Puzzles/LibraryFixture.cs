using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Puzzles;

/// <summary>
/// One puzzle's test room, read from its own small content folder (Puzzles/NAME/content) by the
/// real loader and stepped at a fixed time step, with the real input state and pointer system.
/// The main camera of each fixture scene sits at (0, 0, -10) with size 5, so one world unit is
/// 72 design pixels and the world origin is the screen centre. Sounds the game starts are
/// written down by clip name and not played. <see cref="Restart"/> builds a new world on the
/// same store, as quitting and continuing does.
/// </summary>
internal sealed class LibraryFixture : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _folder;
    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;
    private World? _world;

    public LibraryFixture(string puzzle, IPreferenceStore? store = null)
        : this(store, Path.Combine(AppContext.BaseDirectory, "Puzzles", puzzle, "content"))
    {
    }

    private LibraryFixture(IPreferenceStore? store, string folder)
    {
        _folder = folder;
        _previousStore = Prefs.Store;
        _previousProvider = Assets.Provider;
        Store = store ?? new MemoryPreferenceStore();
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        Build();
    }

    /// <summary>The game's own content folder: the shipped rooms, their interface and art.</summary>
    public static LibraryFixture Shipped(IPreferenceStore? store = null) => At(ShippedContent, store);

    /// <summary>A content folder of the test's own making (a damaged copy of the shipped one, say).</summary>
    public static LibraryFixture At(string contentFolder, IPreferenceStore? store = null) => new(store, contentFolder);

    public static string ShippedContent =>
        ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");

    public World World => _world!;
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; private set; } = null!;
    public InputState Input { get; private set; } = null!;
    public MemoryLogSink LogSink { get; private set; } = null!;

    /// <summary>Names of the clips started, in order.</summary>
    public List<string> Played { get; } = [];

    public void Load(string scene)
    {
        Assert.True(World.Scenes.LoadScene(scene), $"scene '{scene}' did not load");
        World.Step(Step);
    }

    /// <summary>Ends this run (objects switched off and destroyed as a scene change does) and starts a new one on the same store.</summary>
    public void Restart(string scene)
    {
        TearDown();
        Build();
        Load(scene);
    }

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    public void Seconds(float seconds) => World.Run(seconds, Step);

    // ---- finding ----

    /// <summary>An object of the active scene by its path from a root ("Closeup/Knob").</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        foreach (var root in World.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.Name != parts[0]) continue;
            var t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts[1..]));
            if (t is not null) return t.SceneObject;
        }
        throw new InvalidOperationException($"no object '{path}' in scene '{World.Scenes.ActiveScene.Name}'");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public List<string> Errors() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public List<string> Warnings() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];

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

    public void Tap(Vector2 at, int pointer = 0)
    {
        Down(at, pointer);
        Up(at, pointer);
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

    private void Build()
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
        Prefs.Store = Store;
        Library = new ContentLibrary(_folder);
        Assets.Provider = new ContentResourceProvider(Library);
        _world = new World(new ContentSceneSource(Library));
        _world.AddSystem(new AudioSystem(new ListeningBackend(Played)));
        Input = InputState.Of(_world);
        Physics2DSystem.Of(_world);
        PointerSystem.Install(_world);
    }

    private void TearDown()
    {
        if (_world is null) return;
        // What the player's quit does: the quit notice, then every object switched off and destroyed.
        _world.NotifyQuit();
        var roots = _world.Scenes.LoadedScenes.SelectMany(s => s.GetRootObjects()).Concat(_world.Scenes.PersistentScene.GetRootObjects()).ToList();
        foreach (var root in roots) EngineObject.DestroyImmediate(root);
        _world.Dispose();
        _world = null;
        QuestStatics.ResetForNewWorld();
    }

    public void Dispose()
    {
        TearDown();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>Hears nothing but the starts.</summary>
    private sealed class ListeningBackend(List<string> played) : IAudioBackend
    {
        public float LoadClip(AudioClip clip) => 0.5f;
        public void Play(int voice, AudioClip clip, AudioVoiceSettings settings) => played.Add(clip.Name);
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Update(int voice, AudioVoiceSettings settings) { }
        public bool IsPlaying(int voice) => false;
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
