using Orrery.Engine.Diagnostics;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>Registers its object under <see cref="id"/> as a place tutorial pointers can follow (a bar cell, the hint button).</summary>
public class TutorPosSource : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    public enum InitMode
    {
        OnStart = 0,
        OnCreate = 1,
        OnPersistInit = 2,
    }

    /// <summary>The registered sources by id, for the whole run.</summary>
    public static readonly Dictionary<string, TutorPosSource> dict = new(StringComparer.Ordinal);

    public string id = "";
    public InitMode initMode = InitMode.OnStart;

    /// <summary>The live source under the id, or none.</summary>
    public static TutorPosSource? Get(string id) =>
        !string.IsNullOrEmpty(id) && dict.TryGetValue(id, out var s) && !IsNone(s) ? s : null;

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
        Log.Info("AddThis" + Name, this);
        if (Get(id) is not null)
        {
            Log.Warning("Is alredy exists id '" + id + "'", this);
            return;
        }
        dict[id ?? ""] = this;
    }

    public void RemoveThis()
    {
        Log.Info("RemoveThis" + Name, this);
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
        foreach (var (key, source) in dict) Log.Info(key + " - " + source, this);
    }
}
