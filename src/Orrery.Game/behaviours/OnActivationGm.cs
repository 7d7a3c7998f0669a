using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Behaviours;

/// <summary>Reports its own enabling and disabling (its object shown or hidden) as event lists.</summary>
public class OnActivationGm : Behaviour
{
    public EventList onEnable = new();
    public EventList onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void OnDisable() => onDisable.Invoke();
}
