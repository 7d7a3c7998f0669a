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

namespace Orrery.Game.Tests.Puzzles.UpperRooms;

/// <summary>
/// A room of the shipped content (or of a copy of it, damaged on purpose) loaded and stepped at
/// 1/60 s through the real input, pointer and physics systems; stored values given are in the store
/// before it loads. Design pixels are world units × 100.
/// </summary>
internal sealed class UpperRoom : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;

    public UpperRoom(string scene, string? content = null, params (string Key, string Value)[] stored)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.InitState(3);
        Log.SetSinks(LogSink);
        _previousStore = Prefs.Store;
        Store = new MemoryPreferenceStore();
        Prefs.Store = Store;
        foreach (var (key, value) in stored)
        {
            if (int.TryParse(value, out var i)) Store.SetInt(key, i);
            else Store.SetString(key, value);
        }
        content ??= PlayRoom.ContentFolder;
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        var library = new ContentLibrary(content);
        _previousProvider = Assets.Provider;
        Assets.Provider = new ContentResourceProvider(library);
        Localization.Load(content, "en");
        World = new World(new ContentSceneSource(library));
        World.AddSystem(new AudioSystem(new NullAudioBackend()));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        PointerSystem.Install(World);
        Assert.True(World.Scenes.LoadScene(scene), $"'{scene}' did not load");
        World.Step(Step);
        // Taps are not taken in the first second of a game.
        Seconds(1.1f);
    }

    public World World { get; }
    public InputState Input { get; }
    public MemoryPreferenceStore Store { get; }
    public MemoryLogSink LogSink { get; } = new();

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    public void Seconds(float seconds) => World.Run(seconds, Step);

    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = World.Scenes.ActiveScene.GetRootObjects().FirstOrDefault(r => r.Name == parts[0])
            ?? throw new InvalidOperationException($"no root object '{parts[0]}'");
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject ?? throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Taps the centre of an object's collider as the camera shows it.</summary>
    public void Tap(string path)
    {
        var obj = Find(path);
        var world = obj.GetComponent<Collider2D>() is { } c ? (Vector3)c.WorldCenter : obj.Transform.Position;
        var at = new Vector2(world.x * 100f, world.y * 100f);
        Input.PointerDown(0, at);
        Frames();
        Input.PointerUp(0, at);
        Frames();
    }

    public List<string> Errors() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }
}
