using Orrery.Engine.Diagnostics;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>Registers its object under <see cref="id"/> so a tutorial step elsewhere can show it (<see cref="TutorRemoteControll"/>); hidden once registered.</summary>
public class TutorRemoteConrollable : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    public enum InitMode
    {
        OnStart = 0,
        OnCreate = 1,
        OnPersistInit = 2,
    }

    /// <summary>The registered objects by id, for the whole run.</summary>
    public static readonly Dictionary<string, TutorRemoteConrollable> dict = new(StringComparer.Ordinal);

    public string id = "";
    public InitMode initMode = InitMode.OnStart;

    /// <summary>The live object under the id, or none.</summary>
    public static TutorRemoteConrollable? Get(string id) =>
        !string.IsNullOrEmpty(id) && dict.TryGetValue(id, out var r) && !IsNone(r) ? r : null;

    protected override void Awake()
    {
        if (initMode == InitMode.OnCreate) AddThis();
    }

    protected override void Start()
    {
        if (initMode == InitMode.OnStart) AddThis();
    }

    public void OnPersistInit(PersistSceneObject persist)
    {
        if (initMode == InitMode.OnPersistInit) AddThis();
    }

    protected override void OnDestroy() => RemoveThis();

    public void AddThis()
    {
        Log.Info("AddThis " + Name, this);
        if (Get(id) is not null)
        {
            Log.Warning("Is alredy exists id '" + id + "'", this);
            return;
        }
        dict[id ?? ""] = this;
        thisSceneObject.SetActive(false);
    }

    public void RemoveThis()
    {
        Log.Info("RemoveThis " + Name, this);
        if (!dict.TryGetValue(id ?? "", out var registered))
        {
            Log.Warning("unknown id '" + id + "'", this);
            return;
        }
        if (ReferenceEquals(registered, this)) dict.Remove(id ?? "");
    }

    public void Test()
    {
        Log.Info("dict.Count " + dict.Count, this);
        foreach (var (key, remote) in dict) Log.Info(key + " - " + remote, this);
    }
}
