using Orrery.Desktop;
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;
using Orrery.Hosting;
using Orrery.Scripting;

namespace Orrery.Tools;

/// <summary>
/// A game world for the designers' tools: the content's scenes and components, pointer input and
/// physics, an in-memory store, no window, no sound device and no data folder. A tool starts as
/// many as it needs, one after the other, from any stored state and any scene; they share one
/// content library, so templates, data assets and parsed scene files are read once.
/// </summary>
internal sealed class HeadlessGame : IDisposable, IScriptHost
{
    private readonly FeedScriptInput _input;
    private InputFeed? _feed;

    public HeadlessGame(ContentLibrary library)
    {
        Library = library;
        _input = new FeedScriptInput(() => _feed ?? throw new InvalidOperationException("The game is not running"));
    }

    public ContentLibrary Library { get; }

    public MemoryPreferenceStore Store { get; private set; } = new();

    public World? Running { get; private set; }

    public World World => Running ?? throw new InvalidOperationException("The game is not running");

    IPreferenceStore IScriptHost.Store => Store;

    public IScriptInput Input => _input;

    /// <summary>
    /// A new world whose store holds <paramref name="stored"/>, with <paramref name="scene"/> loaded
    /// (build index 0 when null). False when the scene cannot be loaded.
    /// </summary>
    /// <summary>Physics steps a frame may run at most (the world's own default when null).</summary>
    public int? MaxFixedStepsPerFrame { get; init; }

    public bool Start(string? scene, IEnumerable<KeyValuePair<string, object>>? stored = null)
    {
        Stop();
        QuestStatics.ResetForNewWorld();
        Store = new MemoryPreferenceStore();
        if (stored is not null)
            foreach (var (key, value) in stored) Set(Store, key, value);
        Prefs.Store = Store;
        Assets.Provider = new ContentResourceProvider(Library);
        var world = new World(new ContentSceneSource(Library));
        Running = world;
        if (MaxFixedStepsPerFrame is { } max) world.MaxFixedStepsPerFrame = max;
        _feed = EngineWiring.InstallSystems(world, new NullAudioBackend());
        var name = scene ?? (world.Scenes.BuildList.Count > 0 ? world.Scenes.BuildList[0] : null);
        if (name is null || !world.Scenes.LoadScene(name)) return false;
        // The root is made by the first scene that carries it or the first code that asks for it: a
        // room started on its own has its checkpoints and activators set up as in play.
        _ = SimpleQuest.Instance;
        return true;
    }

    public static void Set(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, value.ToString() ?? ""); break;
        }
    }

    public void Step(float dt)
    {
        _feed!.BeforeFrame(dt);
        World.Step(dt);
    }

    public void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++) Step(dt);
    }

    public Vector2? Locate(ScriptTarget target, out string? problem) => TargetLocator.Locate(World, target, out problem);

    public void Screenshot(string path) { }

    public void Restart() => throw new NotSupportedException("A tool's game does not restart");

    public void Stop()
    {
        if (Running is not { } world) return;
        world.NotifyQuit();
        foreach (var root in ObjectPaths.Roots(world).ToList()) EngineObject.DestroyImmediate(root);
        EngineWiring.UninstallSystems(world);
        world.Dispose();
        Running = null;
        _feed = null;
    }

    public void Dispose() => Stop();
}
