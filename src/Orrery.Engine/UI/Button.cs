using Orrery.Engine.Events;
using Orrery.Engine.Input;

namespace Orrery.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when tapped, if it is switched on and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!CanAct) return;
        onClick.Invoke();
    }
}
