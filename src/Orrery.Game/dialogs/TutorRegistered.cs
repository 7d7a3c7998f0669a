using Orrery.Engine.Diagnostics;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>
/// An object a tutorial step elsewhere finds by <see cref="id"/>. Each kind keeps its own table, for
/// the whole run, because the steps that look them up live in other scenes than the objects.
/// </summary>
public abstract class TutorRegistered<TSelf> : KestrelScript, PersistSceneObject.IOnPersistInitHandler
    where TSelf : TutorRegistered<TSelf>
{
    public enum InitMode
    {
        OnStart = 0,
        OnCreate = 1,
        OnPersistInit = 2,
    }

    /// <summary>The registered objects by id, for the whole run.</summary>
    public static readonly Dictionary<string, TSelf> dict = new(StringComparer.Ordinal);

    public string id = "";
    public InitMode initMode = InitMode.OnStart;

    /// <summary>The live object under the id, or none.</summary>
    public static TSelf? Get(string id) =>
        !string.IsNullOrEmpty(id) && dict.TryGetValue(id, out var r) && !IsNone(r) ? r : null;

    /// <summary>The log lines' own words ("AddThis" and "RemoveThis" are followed by this and the name).</summary>
    protected virtual string LogGap => "";

    /// <summary>What the object does once it is in the table.</summary>
    protected virtual void OnRegistered() { }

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
        Log.Info("AddThis" + LogGap + Name, this);
        if (Get(id) is not null)
        {
            Log.Warning("Is alredy exists id '" + id + "'", this);
            return;
        }
        dict[id ?? ""] = (TSelf)this;
        OnRegistered();
    }

    public void RemoveThis()
    {
        Log.Info("RemoveThis" + LogGap + Name, this);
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
        foreach (var (key, registered) in dict) Log.Info(key + " - " + registered, this);
    }
}
