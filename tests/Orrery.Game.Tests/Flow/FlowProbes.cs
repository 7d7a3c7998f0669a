using Orrery.Engine.Core;
using Orrery.Game.Flow;

namespace Orrery.Game.Tests.Flow;

/// <summary>Records its persistent initialisation and its lifecycle in a shared journal.</summary>
public sealed class PersistProbe : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public static readonly List<string> Journal = [];

    public string label = "";
    public PersistSceneObject? initialisedBy;

    public void OnPersistInit(PersistSceneObject persist)
    {
        initialisedBy = persist;
        Journal.Add("init " + label);
    }

    protected override void Awake() => Journal.Add("awake " + label);
}

/// <summary>Counts the forced initialisations it receives.</summary>
public sealed class ForcedProbe : Behaviour, IForcedAwakeReceiver
{
    public static readonly List<string> Journal = [];

    public string label = "";

    public void ForcedAwake() => Journal.Add(label);
}
