using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// Passes on every second call: the first, third, fifth… call since it was enabled raises
/// <see cref="action"/>, the others are swallowed (for a signal that arrives twice per event).
/// </summary>
public class ElectroKostyl : Behaviour
{
    public EventList action = new();

    [NonSerialized]
    public int counter;

    protected override void OnEnable() => counter = 0;

    public void Invoke()
    {
        if (counter % 2 == 0) action.Invoke();
        counter++;
    }
}
