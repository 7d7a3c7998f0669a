using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Quest;

/// <summary>
/// A component that computes one boolean on demand and keeps the activators that follow it.
/// A behaviour whose result changes for a reason other than a stored key announces it with
/// <see cref="RefreshObserversDirect"/> after the change has been stored.
/// </summary>
public abstract class SqmLogicBehaviourBase : SqmScript
{
    [NonSerialized]
    public List<IActivator> observers = [];

    public virtual void Test() => Log.Info(CheckStatePair.BoolToString(CalcLogicResult()), this);

    public abstract bool CalcLogicResult();

    /// <summary>True when a change of the stored value named key can change the result.</summary>
    public abstract bool IsKeyUsedHere(string key);

    public virtual void Subscribe(IActivator? observer)
    {
        if (observer is null || observers.Contains(observer)) return;
        observers.Add(observer);
    }

    public virtual void Unsubscribe(IActivator? observer)
    {
        if (observer is not null) observers.Remove(observer);
    }

    /// <summary>
    /// Refreshes the observers; a behaviour that has none yet refreshes the whole scene, so that
    /// activators that use it (or a set containing it) subscribe and evaluate again.
    /// </summary>
    public virtual void RefreshObserversDirect()
    {
        if (observers.Count == 0) CheckpointManager.InitializeActivatorsInScene();
        if (observers.Count == 0) return;
        foreach (var observer in observers.ToArray()) observer.RefreshSelf();
    }
}
