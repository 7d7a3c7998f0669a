using Orrery.Engine.Audio;
using Orrery.Engine.Cameras;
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
using Orrery.Engine.UI;
using Orrery.Game.Dialogs;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Inventory;

/// <summary>
/// A running game for one test: rooms built in code, with a main camera at (0, 0, -10) of size 5
/// (one world unit is 72 design pixels, the world origin is the screen centre) and the real
/// interface copied from the content folder: the inventory bar at UI/Canvas/Inventory and the
/// dialog box beside it. The item catalogue is the game's own unless a test gives one. Pointer
/// input goes through the real input state and pointer system, one frame per step. The sounds
/// the game starts are written down by name and not played.
/// </summary>
internal sealed class PlayRoom : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IPreferenceStore _previousStore;
    private readonly IResourceProvider? _previousProvider;
    private readonly CodeSceneSource _scenes = new();

    public PlayRoom(IPreferenceStore? store = null)
    {
        QuestStatics.ResetForNewWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        Log.SetSinks(LogSink);
        _previousStore = Prefs.Store;
        Store = store ?? new MemoryPreferenceStore();
        Prefs.Store = Store;
        ContentTypes.Register(typeof(UIInventory).Assembly);
        Library = new ContentLibrary(ContentFolder);
        _previousProvider = Assets.Provider;
        Assets.Provider = new LayeredResources(Memory, new ContentResourceProvider(Library));
        Localization.Load(ContentFolder, "en");
        World = new World(_scenes);
        World.AddSystem(new AudioSystem(new ListeningBackend(Played)));
        Input = InputState.Of(World);
        Physics2DSystem.Of(World);
        Pointers = PointerSystem.Install(World);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentFolder { get; } = FindContent();

    public World World { get; }
    public InputState Input { get; }
    public PointerSystem Pointers { get; }
    public IPreferenceStore Store { get; }
    public ContentLibrary Library { get; }
    public MemoryResourceProvider Memory { get; } = new();
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Names of the clips the game started, in order.</summary>
    public List<string> Played { get; } = [];

    public InventoryManager Inventory => SimpleQuest.Instance!.Inventory!;
    public UIInventory Bar => UIInventory.Instance ?? throw new InvalidOperationException("no inventory bar");
    public UIDialog Box => SceneObject.Find("UI")!.Transform.Find("Canvas/DialogBox")!.SceneObject.GetComponent<UIDialog>()!;

    /// <summary>The text the dialog box shows, or none while it is hidden.</summary>
    public string? Said => Box.SceneObject.ActiveInHierarchy ? Box.message!.text : null;

    /// <summary>Replaces the game's catalogue (before the first room loads).</summary>
    public InventoryManager UseCatalogue(params ItemInfo[] items)
    {
        var template = MemoryResourceProvider.CreateTemplate("InventoryManager");
        var manager = template.AddComponent<InventoryManager>();
        manager.itemsList = [.. items];
        Memory.Add("InventoryManager", template);
        return manager;
    }

    public static ItemInfo Item(string key, string combineWith = "", string result = "", bool canCombine = true) =>
        new() { key = key, canCombine = canCombine, combineItemKey = combineWith, resultItemKey = result };

    /// <summary>A room; the interface is added to the first room loaded and survives the later ones.</summary>
    public PlayRoom Room(string name, Action<Scene> build)
    {
        _scenes.Add(name, s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            build(s);
            if (SceneObject.Find("UI") is null) BuildInterface(s);
        });
        return this;
    }

    public void Load(string name)
    {
        Assert.True(World.Scenes.LoadScene(name), $"room '{name}' did not load");
        World.Step(Step);
        if (SceneObject.Find("UI") is { } ui && !ui.Scene!.IsPersistent) EngineObject.DontDestroyOnLoad(ui);
        World.Step(Step);
    }

    private void BuildInterface(Scene s)
    {
        var ui = s.CreateObject("UI");
        var canvas = s.CreateObject("Canvas");
        canvas.Transform.SetParent(ui.Transform, false);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = 10;
        foreach (var path in new[] { "InventoryBar", "DialogBox" })
        {
            var template = Library.LoadTemplate(path) ?? throw new InvalidOperationException($"no template '{path}'");
            EngineObject.Instantiate(template, canvas.Transform);
        }
    }

    // ---- time ----

    public void Frames(int count = 1) => World.RunFrames(count, Step);

    public void Seconds(float seconds) => World.Run(seconds, Step);

    /// <summary>Lets the first second of the game pass, in which clicks and item uses are not taken.</summary>
    public void PastFirstSecond() => Seconds(1.1f);

    // ---- pointers ----

    public void Tap(Vector2 at, int pointer = 0)
    {
        Input.PointerDown(pointer, at);
        Frames();
        Input.PointerUp(pointer, at);
        Frames();
    }

    public void Drag(Vector2 from, Vector2 to, int pointer = 0, int steps = 6)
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

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    public UIItem Slot(int index) => Bar.GetAllItemsSlots()[index];

    public Vector2 SlotCenter(int index) => ((RectTransform)Slot(index).Transform).ScreenRect.center;

    /// <summary>Keys of the items the visible slots show, in slot order.</summary>
    public List<string> Shown() => [.. Bar.GetAllItemsSlots().Where(s => s.SceneObject.ActiveInHierarchy).Select(s => s.item!.key)];

    /// <summary>Index of the slot whose highlight is shown, or -1.</summary>
    public int Highlighted() => Bar.hl.FindIndex(h => h.ActiveSelf);

    public List<string> Infos() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text)];

    public List<string> Errors() => [.. LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    // ---- room objects ----

    /// <summary>A square collider object of the given side at a world point.</summary>
    public static SceneObject Prop(Scene s, string name, float x, float y, float side = 2f)
    {
        var o = s.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider2D>().size = new Vector2(side, side);
        return o;
    }

    public void Dispose()
    {
        World.Dispose();
        QuestStatics.ResetForNewWorld();
        Prefs.Store = _previousStore;
        Assets.Provider = _previousProvider;
        Log.SetSinks(new ConsoleLogSink());
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "resources", "InventoryBar.template.json"))) return candidate;
        }
        throw new InvalidOperationException("the content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Hears nothing but the starts; like the silent backend, a voice of unknown length ends at once.</summary>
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

    /// <summary>Templates a test registers in memory first, then the content folder.</summary>
    private sealed class LayeredResources(IResourceProvider first, IResourceProvider second) : IResourceProvider
    {
        public EngineObject? Load(string path, Type type) => first.Load(path, type) ?? second.Load(path, type);
    }
}
