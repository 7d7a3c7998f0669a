namespace Orrery.Game.Quest;

/// <summary>Fires events with the logic result on every refresh, also when the result has not changed.</summary>
public abstract class SqmActivatorCallbackBase : SqmActivator
{
    public enum RefreshType
    {
        Defalut = 0,
        Manual = 1,
    }

    public RefreshType refreshType = RefreshType.Defalut;

    /// <summary>Fire only while the object and all its parents are switched on.</summary>
    public bool onlyIfActiveInHierarchy;

    public override void RefreshSelf()
    {
        if (refreshType == RefreshType.Manual) return;
        base.RefreshSelf();
    }

    /// <summary>Evaluate and fire regardless of the refresh type; meant for event lists and other components.</summary>
    public void Refresh()
    {
        if (IsNone(logicBehaviour)) logicBehaviour = GetComponent<SqmLogicBehaviourBase>();
        if (IsNone(logicBehaviour)) return;
        RefreshSelfImpl();
    }

    protected override void RefreshSelfImpl()
    {
        if (onlyIfActiveInHierarchy && !SceneObject.ActiveInHierarchy) return;
        FireEvents(logicBehaviour!.CalcLogicResult());
    }

    protected abstract void FireEvents(bool logicResult);
}
