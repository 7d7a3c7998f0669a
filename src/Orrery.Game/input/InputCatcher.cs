using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Input;

/// <summary>An invisible blocker: it takes presses so that nothing behind its collider or element receives them.</summary>
public class InputCatcher : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e)
    {
    }
}
