using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Quest;

/// <summary>
/// Declarations of checkpoints: the local ones of a scene, or the global ones of the game.
/// The local container is looked up again whenever the active scene's name changes; the global
/// one, once found or created, survives scene changes.
/// </summary>
public class CheckStatesContainer : SqmScript
{
    public const string TemplatePath = "CheckStatesContainer_Global";

    public enum Type
    {
        Local = 0,
        Global = 1,
    }

    public Type type = Type.Local;
    public List<CheckStateInfo> infosList = [];

    private Dictionary<string, CheckStateInfo>? _infosDict;

    private static CheckStatesContainer? _local;
    private static string _localSceneName = "";
    private static CheckStatesContainer? _global;

    /// <summary>Built from <see cref="infosList"/> on first use and kept; a repeated name keeps its first declaration.</summary>
    public Dictionary<string, CheckStateInfo> infosDict
    {
        get
        {
            if (_infosDict is null)
            {
                _infosDict = new Dictionary<string, CheckStateInfo>(StringComparer.Ordinal);
                foreach (var info in infosList)
                    if (info?.name is { } n) _infosDict.TryAdd(n, info);
            }
            return _infosDict;
        }
    }

    /// <summary>The local container of the active scene, or none.</summary>
    public static CheckStatesContainer? local
    {
        get
        {
            var sceneName = Utils.ActiveSceneName;
            if (sceneName != _localSceneName || IsNone(_local))
            {
                _localSceneName = sceneName;
                _local = SceneObject.FindAll<CheckStatesContainer>().FirstOrDefault(c => c.type == Type.Local);
            }
            return IsNone(_local) ? null : _local;
        }
    }

    /// <summary>The global container; created from the global declarations when no scene carries one.</summary>
    public static CheckStatesContainer? global
    {
        get
        {
            if (IsNone(_global))
            {
                if (World.Current is null) return null;
                _global = SceneObject.FindAll<CheckStatesContainer>().FirstOrDefault(c => c.type == Type.Global);
                if (IsNone(_global))
                {
                    var obj = new SceneObject(TemplatePath);
                    var created = obj.AddComponent<CheckStatesContainer>();
                    created.type = Type.Global;
                    created.infosList = Utils.LoadGlobalCheckStateInfos();
                    _global = created;
                }
                KeepAcrossScenes(_global!);
            }
            return _global;
        }
    }

    /// <summary>
    /// Marks the global container's own object to survive scene changes. The mark lands on a root,
    /// so a container placed under another object (a room's props) would drag that whole object into
    /// every later room: it is moved to a root of its own first, with a warning naming its old parent.
    /// </summary>
    private static void KeepAcrossScenes(CheckStatesContainer container)
    {
        var transform = container.Transform;
        if (transform.Parent is { } parent)
        {
            Log.Warning("The global CheckStatesContainer '" + container.Name + "' is placed under '" + parent.SceneObject.Name
                + "'; it is moved to a root object of its own, so only it survives scene changes", container);
            transform.SetParent(null, true);
        }
        DontDestroyOnLoad(container);
    }

    /// <summary>Developer command: names the local container and validates every changer and condition of the active scene.</summary>
    public void CheckSome()
    {
        var l = local;
        Log.Info(l is null ? "Local CheckStatesContainer: none" : "Local CheckStatesContainer: '" + l.Name + "'", this);
        foreach (var changer in Utils.GetAllObjectsInScene<AbstractCheckpointChangeObject>()) changer.Validate(null);
        foreach (var logic in Utils.GetAllObjectsInScene<SqmLogicBehaviour>()) logic.Validate(null);
    }

    internal static void ResetStatics()
    {
        _local = null;
        _localSceneName = "";
        _global = null;
    }
}
