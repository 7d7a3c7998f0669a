using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Behaviours;

/// <summary>Takes the taps on its object and does nothing with them, so nothing behind it is tapped.</summary>
public class BlockRaycast : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) { }
}
