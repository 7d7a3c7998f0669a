using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;

namespace Orrery.Game.Quest;

/// <summary>
/// The checkpoint store. A local checkpoint k of scene S lives under "s_CHECKPOINT_" + S + k, a
/// global one under "s_CHECKPOINT_" + k. Writes notify at once, after the value is stored. On
/// every scene load it initialises the scene's reacting objects and activators; on every unload
/// it drops all activator subscriptions at once.
/// </summary>
public class CheckpointManager : Behaviour
{
    public const string PREFIX_FOR_SERIALIZATION = "s_CHECKPOINT_";

    private SceneManager? _hookedScenes;

    /// <summary>Raised after every local write; never empty.</summary>
    public event Action<string, string> OnLocalSceneCheckpointChanged = Nothing;

    /// <summary>Raised after every global write; never empty.</summary>
    public event Action<string, string> OnGlobalCheckpointChanged = Nothing;

    private static void Nothing(string key, string value) { }

    public void Init()
    {
        if (_hookedScenes is null && World.Current is { } world)
        {
            _hookedScenes = world.Scenes;
            _hookedScenes.SceneUnloaded += ClearCheckpointsCallbacks;
            _hookedScenes.SceneLoaded += OnSceneLoaded;
        }
        InitializeCheckpoints();
    }

    public void SetLocalSceneCheckpoint(string key, string val)
    {
        Utils.SetProgressState(Utils.ActiveSceneName + key, PREFIX_FOR_SERIALIZATION, val);
        OnLocalSceneCheckpointChanged(key, val);
    }

    public void SetGlobalCheckpoint(string key, string val)
    {
        Utils.SetProgressState(key, PREFIX_FOR_SERIALIZATION, val);
        OnGlobalCheckpointChanged(key, val);
    }

    /// <summary>The stored value, else the local declaration's default, else none with a warning.</summary>
    public static string? GetLocalSceneCheckPoint(string key, object? logErrorObj)
    {
        if (Utils.GetProgressState(Utils.ActiveSceneName + key, PREFIX_FOR_SERIALIZATION, out var stored)) return stored;
        var container = CheckStatesContainer.local;
        if (container is not null && container.infosDict.TryGetValue(key, out var info)) return info.defValue;
        Log.Warning("Can't get deffault value for '" + key + "'. It not exists in local CheckStateContainer.", logErrorObj);
        return null;
    }

    /// <summary>The stored value, else the global declaration's default, else none with a warning.</summary>
    public static string? GetGlobalCheckPoint(string key, object? logErrorObj)
    {
        if (Utils.GetProgressState(key, PREFIX_FOR_SERIALIZATION, out var stored)) return stored;
        var container = CheckStatesContainer.global;
        if (container is not null && container.infosDict.TryGetValue(key, out var info)) return info.defValue;
        Log.Warning("Can't get deffault value for '" + key + "'. It not exists in global CheckStateContainer.", logErrorObj);
        return null;
    }

    /// <summary>The scene's reacting objects first, then its activators.</summary>
    public void InitializeCheckpoints()
    {
        foreach (var set in Utils.GetAllObjectsInScene<SqmLogicBehavioursSet>()) set.CheckOnce();
        foreach (var reactObject in Utils.GetAllObjectsInScene<AbstractCheckpointReactObject>()) reactObject.Init();
        InitializeActivatorsInScene();
    }

    /// <summary>Initialises every activator of the active scene, then refreshes each: none refreshes before all are initialised.</summary>
    public static void InitializeActivatorsInScene()
    {
        var activators = Utils.GetAllObjectsInScene<IActivator>();
        foreach (var a in activators) a.Init();
        foreach (var a in activators) a.RefreshSelf();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => InitializeCheckpoints();

    private void ClearCheckpointsCallbacks(Scene scene)
    {
        OnLocalSceneCheckpointChanged = Nothing;
        OnGlobalCheckpointChanged = Nothing;
        SimpleQuest.Instance?.Inventory?.ClearActivatorsCallbacks();
        HintSystem.inst.ClearActivatorsCallbacks();
        // Activators of objects that were never switched on are gone without having unsubscribed.
        Sound.Options.inst.useAccelerometer.ReleaseDestroyedListeners();
    }

    protected override void OnDestroy()
    {
        if (_hookedScenes is null) return;
        _hookedScenes.SceneUnloaded -= ClearCheckpointsCallbacks;
        _hookedScenes.SceneLoaded -= OnSceneLoaded;
        _hookedScenes = null;
    }
}
