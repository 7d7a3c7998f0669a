using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Resources;
using Orrery.Game.Dialogs;
using Orrery.Game.Flow;
using Orrery.Game.Inventory;

namespace Orrery.Game.Quest;

/// <summary>
/// The game root: owns the checkpoint, inventory, scene and dialog managers and survives every
/// scene change. Created by the first scene that carries it or by the first code that asks for
/// it; a second root placed in a later scene removes itself.
/// </summary>
public class SimpleQuest : Behaviour
{
    public const string RootObjectName = "SimpleQuest";
    public const string RootTag = "ObjToDestroy";

    private static SimpleQuest? _instance;
    private static bool _initializing;

    public string inventoryConfigTemplatePath = "InventoryManager";

    public static bool ApplicationIsQuitting { get; private set; }

    public static bool Initialized { get; private set; }

    public static event Action<bool>? onApplicationFocus;
    public static event Action<bool>? onApplicationPause;
    public static event Action? onApplicationQuit;

    public CheckpointManager? Checkpoints { get; private set; }
    public InventoryManager? Inventory { get; private set; }
    public SceneLoader? Scenes { get; private set; }
    public DialogManager? Dialogs { get; private set; }

    /// <summary>The root, found or created on demand; none once shutdown has begun or while no world runs.</summary>
    public static SimpleQuest? Instance
    {
        get
        {
            if (IsNone(_instance) && !ApplicationIsQuitting && World.Current is not null)
            {
                var found = SceneObject.FindFirst<SimpleQuest>();
                if (found is not null) _instance = found;
                else
                {
                    // Attaching runs the creation step, which records the new root.
                    var created = new SceneObject(RootObjectName).AddComponent<SimpleQuest>();
                    if (IsNone(_instance)) _instance = created;
                }
                _instance!.Init();
            }
            return IsNone(_instance) ? null : _instance;
        }
    }

    protected override void Awake()
    {
        if (IsNone(_instance))
        {
            _instance = this;
            Init();
            DontDestroyOnLoad(SceneObject);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
        }
        else
        {
            DontDestroyOnLoad(SceneObject);
        }
        SceneObject.Tag = RootTag;
    }

    private void Init()
    {
        // Managers that ask for the root while they initialise get it as it stands instead of
        // starting a second initialisation.
        if (Initialized || _initializing) return;
        _initializing = true;
        try
        {
            Checkpoints = GetComponentInChildren<CheckpointManager>() ?? CreateChild<CheckpointManager>("Checkpoints");
            Inventory = GetComponentInChildren<InventoryManager>() ?? InstantiateInventory();
            Scenes = GetComponentInChildren<SceneLoader>() ?? CreateChild<SceneLoader>("Scenes");
            Dialogs = GetComponentInChildren<DialogManager>() ?? CreateChild<DialogManager>("Dialogs");

            Inventory?.Init();
            Checkpoints?.Init();
            Scenes?.Init();
            Dialogs?.Init();
            Initialized = true;
        }
        finally
        {
            _initializing = false;
        }
    }

    private T CreateChild<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        return obj.AddComponent<T>();
    }

    private InventoryManager InstantiateInventory()
    {
        var template = Assets.Load<InventoryManager>(inventoryConfigTemplatePath);
        if (template is not null)
        {
            var copy = Instantiate(template, Transform);
            if (!IsNone(copy)) return copy;
        }
        Log.Warning("InventoryManager was not preconfigure", this);
        return CreateChild<InventoryManager>("Inventory");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this) || _instance is null) ApplicationIsQuitting = true;
    }

    protected override void OnApplicationFocus(bool focused) => onApplicationFocus?.Invoke(focused);

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);

    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();

    internal static void ResetStatics()
    {
        _instance = null;
        _initializing = false;
        ApplicationIsQuitting = false;
        Initialized = false;
        onApplicationFocus = null;
        onApplicationPause = null;
        onApplicationQuit = null;
    }
}
