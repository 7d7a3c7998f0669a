using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// Turns the telescope's phase numbers into what the player should sense of them: bind the
/// telescope's <c>onPhaseStart</c> to <see cref="OnPhase"/> with the phase passed on, and the
/// lists here to sounds and motion: the rings racing in the dark (phases 1 and 3), the planets
/// coming into view (2), the moment their places can be tapped (4).
/// </summary>
public class TelescopePhaseCues : Behaviour
{
    public EventList onFast = new();
    public EventList onSeen = new();
    public EventList onTappable = new();

    public void OnPhase(int phase)
    {
        switch (phase)
        {
            case 1:
            case 3:
                onFast.Invoke();
                break;
            case 2:
                onSeen.Invoke();
                break;
            case 4:
                onTappable.Invoke();
                break;
        }
    }
}
