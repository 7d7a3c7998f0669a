using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Quest;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>
/// The shipped Study, loaded from the content folder and played through the real input, pointer
/// and physics systems one 1/60 s frame at a time. Stored values given to the constructor are in
/// the store before the room loads (a lock's digits); a close-up named by its puzzle is opened
/// once the room stands, as its prop's tap opens it (a stored "study_view" opens it at load). The camera shows x 0..12.8, y 0..7.2, so a
/// world point is 100 design pixels per unit.
/// </summary>
internal sealed class StudyRoom : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;

    public StudyRoom(IPreferenceStore? store = null, string? view = null, params (string Key, string Value)[] stored)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        Log.SetSinks(LogSink);
        _previousStore = Prefs.Store;
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        foreach (var (key, value) in stored)
        {
            if (int.TryParse(value, out var i)) Store.SetInt(key, i);
            else Store.SetString(key, value);
        }
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        Library = new ContentLibrary(PlayRoom.ContentFolder);
        _previousProvider = Assets.Provider;
        Assets.Provider = new ContentResourceProvider(Library);
        Localization.Load(PlayRoom.ContentFolder, "en");
        World = new World(new ContentSceneSource(Library));
        World.AddSystem(new AudioSystem(new Listening(Played)));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        PointerSystem.Install(World);
        Load();
        // Taps are not taken in the first second of a game.
        Seconds(1.1f);
        if (view is not null) Open(view);
    }

    /// <summary>The Study with the close-up of a puzzle ("Diplomas", "DeskLock", "Table", "Safe") open.</summary>
    public static StudyRoom WithView(string view, params (string Key, string Value)[] stored) => new(null, view, stored);

    /// <summary>Opens a puzzle's close-up, as its prop's tap does (it writes "study_view"), and lets it grow into place.</summary>
    public void Open(string view)
    {
        SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint("study_view", view);
        Seconds(0.3f);
    }

    /// <summary>Whether a puzzle's close-up is shown.</summary>
    public bool IsOpen(string view) => Find("Room/Closeups/" + view + "Closeup").ActiveInHierarchy;

    public World World { get; }
    public InputState Input { get; }
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; }
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Names of the clips started, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>Loads (or visits again) the Study and runs a frame.</summary>
    public void Load()
    {
        Assert.True(World.Scenes.LoadScene("Study"), "the Study did not load");
        World.Step(Step);
        World.Step(Step);
    }

    /// <summary>Comes into the Study again, as a player walking back in (and opening a close-up again, when one is named).</summary>
    public void Visit(string? view = null)
    {
        Load();
        Seconds(1.1f);
        if (view is not null) Open(view);
    }

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    public void Seconds(float seconds) => World.Run(seconds, Step);

    /// <summary>An object of the Study by its path from a root ("Room/Closeups/SafeCloseup/Panel/Safe").</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = World.Scenes.ActiveScene.GetRootObjects().FirstOrDefault(r => r.Name == parts[0])
            ?? throw new InvalidOperationException($"no root object '{parts[0]}'");
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject ?? throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public string? State(string key) => Store.HasKey("s_CHECKPOINT_Study" + key) ? Store.GetString("s_CHECKPOINT_Study" + key) : null;

    public List<string> Errors() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    // ---- pointer ----

    public static Vector2 ScreenOf(Vector3 world) => new(world.x * 100f, world.y * 100f);

    public Vector2 ScreenOf(string path) => ScreenOf(Find(path).Transform.Position);

    public void Tap(Vector2 at)
    {
        Input.PointerDown(0, at);
        Frames();
        Input.PointerUp(0, at);
        Frames();
    }

    public void Tap(string path) => Tap(ScreenOf(path));

    public void Press(Vector2 at)
    {
        Input.PointerDown(0, at);
        Frames();
    }

    /// <summary>Moves the held pointer to a point in even steps, one frame each.</summary>
    public void MoveTo(Vector2 from, Vector2 to, int steps = 6)
    {
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(0, Vector2.Lerp(from, to, (float)i / steps));
            Frames();
        }
    }

    public void Release(Vector2 at)
    {
        Input.PointerUp(0, at);
        Frames();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        MoveTo(from, to, steps);
        Release(to);
    }

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }

    private sealed class Listening(List<string> played) : IAudioBackend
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
