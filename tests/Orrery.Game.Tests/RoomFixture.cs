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
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests;

/// <summary>
/// What the room fixtures share: a game on a 1280×720 screen built from a content folder by the
/// real loader, stepped at a fixed time step through the real input state, pointer system and
/// physics; a store (the test's, or one in memory) that outlives the world; a log that records
/// every line; sounds the game starts written down by clip name and not played. The game's
/// statics, store, resources and log are put back when the fixture is disposed.
/// </summary>
internal abstract class RoomFixture : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;
    private World? _world;

    protected RoomFixture(IPreferenceStore? store, float step = Step)
    {
        _previousStore = Prefs.Store;
        _previousProvider = Assets.Provider;
        Store = store ?? new MemoryPreferenceStore();
        StepTime = step;
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
    }

    public World World => _world ?? throw new InvalidOperationException("no world running");
    protected bool HasWorld => _world is not null;
    public InputState Input { get; private set; } = null!;
    public PointerSystem Pointers { get; private set; } = null!;
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; private set; } = null!;
    public MemoryLogSink LogSink { get; private set; } = null!;
    public float StepTime { get; }

    /// <summary>Names of the clips the game started, in order.</summary>
    public List<string> Played { get; } = [];

    /// <summary>Puts stored values ("KEY", "VALUE") in the store, whole numbers as ints, before the room loads.</summary>
    protected void Put((string Key, string Value)[] stored)
    {
        foreach (var (key, value) in stored)
        {
            if (int.TryParse(value, out var i)) Store.SetInt(key, i);
            else Store.SetString(key, value);
        }
    }

    /// <summary>
    /// Starts a world on the store. <paramref name="seed"/> fixes the game's random numbers, the
    /// English texts of the folder are loaded with <paramref name="texts"/>; the scenes come from
    /// the folder unless a source is given, and resources through <paramref name="resources"/>
    /// when it wraps the folder's. A clip the backend is asked to load lasts <paramref name="clipLength"/>.
    /// </summary>
    protected void Build(string content, int? seed = null, bool texts = false, ISceneSource? scenes = null,
        Func<IResourceProvider, IResourceProvider>? resources = null, float clipLength = 0f)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        if (seed is { } s) GameRandom.InitState(s);
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
        Prefs.Store = Store;
        Library = new ContentLibrary(content);
        IResourceProvider provider = new ContentResourceProvider(Library);
        Assets.Provider = resources is null ? provider : resources(provider);
        if (texts) Localization.Load(content, "en");
        _world = new World(scenes ?? new ContentSceneSource(Library));
        _world.AddSystem(new AudioSystem(new ListeningBackend(Played, clipLength)));
        Input = InputState.Of(_world);
        Physics2DSystem.Of(_world);
        Pointers = PointerSystem.Install(_world);
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public void Load(string scene)
    {
        Assert.True(World.Scenes.LoadScene(scene), $"scene '{scene}' did not load");
        World.Step(StepTime);
    }

    public void Frames(int count = 1) => World.RunFrames(count, StepTime);

    public void Seconds(float seconds) => World.Run(seconds, StepTime);

    // ---- objects ----

    /// <summary>An object of the active scene by its path from a root ("Room/Closeups/SafeCloseup/Panel/Safe"), switched-off ones too.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in World.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.Name != parts[0]) continue;
            var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
            if (t is not null) return t.SceneObject;
        }
        throw new InvalidOperationException($"no object '{path}' in scene '{World.Scenes.ActiveScene.Name}'");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    // ---- pointers ----

    public void Tap(Vector2 at, int pointer = 0)
    {
        Input.PointerDown(pointer, at);
        Frames();
        Input.PointerUp(pointer, at);
        Frames();
    }

    /// <summary>Presses, moves to the point in even steps (one frame each) and lifts.</summary>
    protected void Stroke(Vector2 from, Vector2 to, int steps, int pointer = 0)
    {
        Input.PointerDown(pointer, from);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(pointer, Vector2.Lerp(from, to, (float)i / steps));
            Frames();
        }
        Input.PointerUp(pointer, to);
        Frames();
    }

    // ---- log ----

    public List<string> Lines(LogLevel level) => [.. LogSink.Entries.Where(e => e.Level == level).Select(e => e.Text)];

    public List<string> Errors() => Lines(LogLevel.Error);

    public List<string> Warnings() => Lines(LogLevel.Warning);

    // ---- life ----

    /// <summary>Ends the running world and clears the game's statics; the store stays.</summary>
    protected virtual void EndWorld()
    {
        if (_world is null) return;
        _world.Dispose();
        _world = null;
        QuestStatics.ResetForNewWorld();
    }

    public void Dispose()
    {
        EndWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>Hears nothing but the starts; a voice never plays on, so one of unknown length ends at once.</summary>
    private sealed class ListeningBackend(List<string> played, float clipLength) : IAudioBackend
    {
        public float LoadClip(AudioClip clip) => clipLength;
        public void Play(int voice, AudioClip clip, AudioVoiceSettings settings) => played.Add(clip.Name);
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Update(int voice, AudioVoiceSettings settings) { }
        public bool IsPlaying(int voice) => false;
    }
}
