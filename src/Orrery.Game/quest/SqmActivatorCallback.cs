using Orrery.Engine.Events;

namespace Orrery.Game.Quest;

/// <summary>Passes the logic result to one event list.</summary>
public class SqmActivatorCallback : SqmActivatorCallbackBase
{
    public EventList<bool> Activate = new();

    protected override void FireEvents(bool logicResult) => Activate.Invoke(logicResult);
}
