using Orrery.Engine.Events;

namespace Orrery.Game.Quest;

/// <summary>One event list for a true result, another for a false one.</summary>
public class SqmActivatorCallbacks : SqmActivatorCallbackBase
{
    public EventList OnActivate = new();
    public EventList OnDeactivate = new();

    protected override void FireEvents(bool logicResult)
    {
        if (logicResult) OnActivate.Invoke();
        else OnDeactivate.Invoke();
    }
}
