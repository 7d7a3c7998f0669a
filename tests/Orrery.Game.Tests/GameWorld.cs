using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests;

/// <summary>
/// A fresh world for one test: clean game statics, an in-memory store (unless one is given),
/// a log that records every line, and an in-memory resource provider.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IResourceProvider? _previousProvider;
    private readonly IPreferenceStore _previousStore;

    public GameWorld(ISceneSource source, string? firstScene = null, IPreferenceStore? store = null, IResourceProvider? resources = null)
    {
        QuestStatics.ResetForNewWorld();
        Log.SetSinks(LogSink);
        _previousStore = Prefs.Store;
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        _previousProvider = Assets.Provider;
        Assets.Provider = resources ?? Resources;
        World = new World(source);
        if (firstScene is not null) Load(firstScene);
    }

    public World World { get; }
    public IPreferenceStore Store { get; }
    public MemoryLogSink LogSink { get; } = new();
    public MemoryResourceProvider Resources { get; } = new();

    public Scene ActiveScene => World.Scenes.ActiveScene;

    /// <summary>Loads a scene as a switch between frames does, then runs one frame so Start has run.</summary>
    public void Load(string sceneName)
    {
        Assert.True(World.Scenes.LoadScene(sceneName), $"scene '{sceneName}' did not load");
        World.Step(Step);
    }

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    /// <summary>An object of the active scene by name, switched-off ones included; then one that survives scene changes.</summary>
    public SceneObject Find(string name) =>
        ActiveScene.GetRootObjects().Concat(World.Scenes.PersistentScene.GetRootObjects())
            .SelectMany(r => r.Transform.SelfAndDescendants(true)).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"no object '{name}' in scene '{ActiveScene.Name}'");

    public T Get<T>(string objectName) where T : class =>
        Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");

    public IEnumerable<LogEntry> Lines(LogLevel level) => LogSink.Entries.Where(e => e.Level == level);

    public List<string> Texts(LogLevel level) => [.. Lines(level).Select(e => e.Text)];

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }
}
