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
/// A puzzle fixture played as the game plays it: the scene files of a small content folder next
/// to the tests (Puzzles/&lt;name&gt;/content, or any content folder by its full path), loaded by the real loader, stepped at a fixed frame
/// duration, with pointer input through the real input state and pointer system. The fixture's
/// camera sits at (0, 0, -10) with size 5 on a 1280×720 screen: one world unit is 72 pixels and
/// the world origin is the screen centre. Sounds the game starts are written down by name.
/// </summary>
internal sealed class LabRoom : IDisposable
{
    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;

    public LabRoom(string fixture, float step = 1f / 60f, IPreferenceStore? store = null)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        StepTime = step;
        Log.SetSinks(LogSink);
        _previousStore = Prefs.Store;
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        ContentTypes.Register(typeof(GameAssembly).Assembly);
        Library = new ContentLibrary(FixtureFolder(fixture));
        _previousProvider = Assets.Provider;
        Assets.Provider = new ContentResourceProvider(Library);
        World = new World(new ContentSceneSource(Library));
        World.AddSystem(new AudioSystem(new ListeningBackend(Played)));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        PointerSystem.Install(World);
    }

    public World World { get; }
    public InputState Input { get; }
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; }
    public MemoryLogSink LogSink { get; } = new();
    public float StepTime { get; }

    /// <summary>Names of the clips the game started, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>Loads a scene and runs its first frame.</summary>
    public LabRoom Load(string scene)
    {
        Assert.True(World.Scenes.LoadScene(scene), $"scene '{scene}' did not load");
        World.Step(StepTime);
        return this;
    }

    public void Frames(int count = 1) => World.RunFrames(count, StepTime);

    public void Seconds(float seconds) => World.Run(seconds, StepTime);

    /// <summary>Lets the first second of the game pass, in which taps on scene objects are not taken.</summary>
    public void PastFirstSecond() => Seconds(1.05f);

    // ---- objects ----

    /// <summary>An object of the active scene by path from a root ("Safe/Keys/A"), switched-off ones too.</summary>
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

    // ---- pointers ----

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    public static Vector2 Px(Vector3 world) => Px(world.x, world.y);

    public void Tap(Vector2 at)
    {
        Input.PointerDown(0, at);
        Frames();
        Input.PointerUp(0, at);
        Frames();
    }

    /// <summary>Taps the centre of an object.</summary>
    public void Tap(string path) => Tap(Px(Find(path).Transform.Position));

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.PointerDown(0, from);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(0, Vector2.Lerp(from, to, (float)i / steps));
            Frames();
        }
        Input.PointerUp(0, to);
        Frames();
    }

    // ---- log ----

    public List<string> Lines(LogLevel level) => [.. LogSink.Entries.Where(e => e.Level == level).Select(e => e.Text)];

    /// <summary>Error lines that come from an exception rather than from a component's own report.</summary>
    public List<string> Exceptions() => [.. Lines(LogLevel.Error).Where(t => t.Contains("Exception", StringComparison.Ordinal))];

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }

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

    /// <summary>Hears nothing but the starts; a voice of unknown length ends at once.</summary>
    private sealed class ListeningBackend(List<string> played) : IAudioBackend
    {
        public float LoadClip(AudioClip clip) => 0f;
        public void Play(int voice, AudioClip clip, AudioVoiceSettings settings) => played.Add(clip.Name);
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Update(int voice, AudioVoiceSettings settings) { }
        public bool IsPlaying(int voice) => false;
    }
}
