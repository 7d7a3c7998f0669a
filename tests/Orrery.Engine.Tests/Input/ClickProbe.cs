/*
 * Logs presses and clicks under its Name and handles no drags, which leaves a drag begun on it to
 * an ancestor.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Engine.Tests.Input;

/// <summary>A button-like handler: press and click only.</summary>
public class ClickProbe : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => PointerLog.Add(Name, "Down", e);
    public void OnPointerClick(PointerEventData e) => PointerLog.Add(Name, "Click", e);
}
