/*
 * Binds a scene object to one stored counter and turns its count into a yes or no for three event
 * lists. Awake subscribes to the manager's static change event, Start evaluates the stored count,
 * and later changes arrive through OnCountChanged; these paths and the optional enable and disable
 * refreshes all end in Refresh. No earlier result is remembered, so the lists fire again at each
 * permitted evaluation, even when the answer stays the same.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Game.Util;

namespace Orrery.Game.Quest.Collectables;

/// <summary>Fires event lists when a named counter meets a condition: at start, on each change, and optionally on enable and disable.</summary>
public class OnCollectableChange : Behaviour
{
    public enum InvokeType
    {
        Always = 0,
        IfActiveInHierarchy = 1,
        IfActiveSelf = 2,
    }

    public enum Condition
    {
        Equals = 0,
        NotEquals = 1,
        Less = 2,
        Greater = 3,
        LessOrEqual = 4,
        GreaterOrEqual = 5,
    }

    public InvokeType invokeType = InvokeType.Always;
    public Condition condition = Condition.Equals;
    public string collectable = "";
    public int value;
    public bool refreshOnEnable;
    public bool refreshOnDisable;
    public EventList<bool> OnChangeB = new();
    public EventList OnChange = new();
    public EventList OnChangeInv = new();

    private bool _listening;

    protected override void Awake()
    {
        CollectablesManager.OnCollectableCountChange += OnCountChanged;
        _listening = true;
        if (!CollectablesManager.Declared().Contains(collectable ?? ""))
            Log.Error("Unknown collectable '" + collectable + "' (" + ContentPlace.Of(this, nameof(collectable)) + ")", this);
    }

    /// <summary>
    /// The manager's event is static and would keep holding this component after its object is
    /// gone, so the subscription is given back here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_listening) CollectablesManager.OnCollectableCountChange -= OnCountChanged;
        _listening = false;
    }

    protected override void Start() => Refresh(CollectablesManager.Get(collectable));

    protected override void OnEnable()
    {
        if (refreshOnEnable) Refresh(CollectablesManager.Get(collectable));
    }

    protected override void OnDisable()
    {
        if (refreshOnDisable) Refresh(CollectablesManager.Get(collectable));
    }

    private void OnCountChanged(string key, int count, int delta)
    {
        // The event carries changes of other counters too, so the name is compared first. A
        // component destroyed by an earlier handler of the same raise can still be called, because
        // the running invocation keeps its handler list.
        if (IsDestroyed || key != collectable) return;
        Refresh(count);
    }

    /// <summary>Evaluates the condition for the count and fires, when the invoke type allows.</summary>
    public void Refresh(int count)
    {
        var result = condition switch
        {
            Condition.Equals => count == value,
            Condition.NotEquals => count != value,
            Condition.Less => count < value,
            Condition.Greater => count > value,
            Condition.LessOrEqual => count <= value,
            Condition.GreaterOrEqual => count >= value,
            _ => throw new NotImplementedException("Condition " + condition),
        };
        var allowed = invokeType switch
        {
            InvokeType.Always => true,
            InvokeType.IfActiveInHierarchy => SceneObject.ActiveInHierarchy,
            InvokeType.IfActiveSelf => SceneObject.ActiveSelf,
            _ => throw new NotImplementedException("InvokeType " + invokeType),
        };
        if (!allowed) return;
        // With LessOrEqual and a value of 3, a count of 3 sends true and then fires OnChange; a
        // count of 4 sends false and then fires OnChangeInv.
        OnChangeB.Invoke(result);
        if (result) OnChange.Invoke();
        else OnChangeInv.Invoke();
    }
}
