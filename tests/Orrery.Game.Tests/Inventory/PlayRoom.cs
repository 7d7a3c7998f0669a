using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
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
internal sealed class PlayRoom : RoomFixture
{
    private readonly CodeSceneSource _scenes = new();

    public PlayRoom(IPreferenceStore? store = null)
        : base(store)
    {
        Build(ContentFolder, texts: true, scenes: _scenes, resources: folder => new LayeredResources(Memory, folder));
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentFolder { get; } = FindContent();

    public MemoryResourceProvider Memory { get; } = new();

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

    public new void Load(string name)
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

    /// <summary>Lets the first second of the game pass, in which clicks and item uses are not taken.</summary>
    public void PastFirstSecond() => Seconds(1.1f);

    // ---- pointers ----

    public void Drag(Vector2 from, Vector2 to, int pointer = 0, int steps = 6) => Stroke(from, to, steps, pointer);


    /// <summary>The screen point of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    public UIItem Slot(int index) => Bar.GetAllItemsSlots()[index];

    public Vector2 SlotCenter(int index) => ((RectTransform)Slot(index).Transform).ScreenRect.center;

    /// <summary>Keys of the items the visible slots show, in slot order.</summary>
    public List<string> Shown() => [.. Bar.GetAllItemsSlots().Where(s => s.SceneObject.ActiveInHierarchy).Select(s => s.item!.key)];

    /// <summary>Index of the slot whose highlight is shown, or -1.</summary>
    public int Highlighted() => Bar.hl.FindIndex(h => h.ActiveSelf);

    public List<string> Infos() => Lines(LogLevel.Info);

    // ---- room objects ----

    /// <summary>A square collider object of the given side at a world point.</summary>
    public static SceneObject Prop(Scene s, string name, float x, float y, float side = 2f)
    {
        var o = s.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider2D>().size = new Vector2(side, side);
        return o;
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

    /// <summary>Templates a test registers in memory first, then the content folder.</summary>
    private sealed class LayeredResources(IResourceProvider first, IResourceProvider second) : IResourceProvider
    {
        public EngineObject? Load(string path, Type type) => first.Load(path, type) ?? second.Load(path, type);
    }
}
