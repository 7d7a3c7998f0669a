using Orrery.Engine.Events;

namespace Orrery.Game.Input;

/// <summary>What a page runs when it is shown and hidden (a tab lighting up, a sound).</summary>
public sealed class ViewItemEvents
{
    public EventList onShow = new();
    public EventList onHide = new();
}
