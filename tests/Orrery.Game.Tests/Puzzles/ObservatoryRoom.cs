using Orrery.Engine.Audio;
using Orrery.Engine.Cameras;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Puzzles;

/// <summary>
/// A puzzle room of the fixture folder Scenes/ObservatoryPuzzles, loaded by the real loader and
/// stepped at 60 frames a second. Taps and drags go through the real input state and pointer
/// system onto the colliders as the scene's main camera shows them. Sounds the game starts are
/// written down by clip name and not played.
/// </summary>
internal sealed class ObservatoryRoom : IDisposable
{
    public const float Step = 1f / 60f;

    private static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Scenes", "ObservatoryPuzzles");

    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;

    public ObservatoryRoom(string scene, IPreferenceStore? store = null, bool pastFirstSecond = true)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.InitState(7);
        Log.SetSinks(LogSink);
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        _previousStore = Prefs.Store;
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        Library = new ContentLibrary(ContentPath);
        _previousProvider = Assets.Provider;
        Assets.Provider = new ContentResourceProvider(Library);
        World = new World(new ContentSceneSource(Library));
        World.AddSystem(new AudioSystem(new ListeningBackend(Played)));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        PointerSystem.Install(World);
        Load(scene);
        // Collider taps are refused in the first second of the game.
        if (pastFirstSecond) Seconds(1.1f);
    }

    public World World { get; }
    public InputState Input { get; }
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; }
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Names of the clips the game started, in order.</summary>
    public List<string> Played { get; } = [];

    public void Load(string scene)
    {
        Assert.True(World.Scenes.LoadScene(scene), $"scene '{scene}' did not load");
        World.Step(Step);
    }

    /// <summary>Leaves the scene and comes back to it, as a player's next visit does.</summary>
    public void Revisit(string scene)
    {
        Load("Empty");
        Load(scene);
    }

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    public void Seconds(float seconds) => World.Run(seconds, Step);

    public SceneObject Find(string path)
    {
        foreach (var root in World.Scenes.ActiveScene.GetRootObjects())
        {
            if (root.Name == path) return root;
            var slash = path.IndexOf('/');
            if (slash > 0 && root.Name == path[..slash] && root.Transform.Find(path[(slash + 1)..]) is { } t) return t.SceneObject;
        }
        throw new InvalidOperationException($"no object '{path}' in scene '{World.Scenes.ActiveScene.Name}'");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The screen point of an object's collider centre (else its position).</summary>
    public Vector2 ScreenOf(string path) => ScreenOf(Find(path));

    /// <summary>The screen point of an object's collider centre (else its position).</summary>
    public static Vector2 ScreenOf(SceneObject obj)
    {
        var world = obj.GetComponent<Collider2D>() is { } c ? (Vector3)c.WorldCenter : obj.Transform.Position;
        return ScreenOfWorld(world);
    }

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 ScreenOfWorld(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.x, screen.y);
    }

    public void Tap(string path) => Tap(ScreenOf(path));

    public void Tap(SceneObject obj) => Tap(ScreenOf(obj));

    public void Tap(Vector2 at)
    {
        Input.PointerDown(0, at);
        Frames();
        Input.PointerUp(0, at);
        Frames();
    }

    /// <summary>Presses on the first object, passes over the others in turn (a few frames each) and lifts.</summary>
    public void Drag(int framesPerLeg, params string[] path) => Drag(framesPerLeg, [.. path.Select(p => ScreenOf(p))]);

    /// <summary>Presses on the first point, moves through the others in turn (a few frames each) and lifts.</summary>
    public void Drag(int framesPerLeg, params Vector2[] points)
    {
        Input.PointerDown(0, points[0]);
        Frames();
        for (var leg = 1; leg < points.Length; leg++)
            for (var i = 1; i <= framesPerLeg; i++)
            {
                Input.PointerMove(0, Vector2.Lerp(points[leg - 1], points[leg], (float)i / framesPerLeg));
                Frames();
            }
        Input.PointerUp(0, points[^1]);
        Frames();
    }

    /// <summary>Runs frames until the condition holds (at most the given seconds); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        for (var frames = 0; frames < maxSeconds * 60; frames++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    public List<string> Errors() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public List<string> Warnings() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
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
