/*
 * Logs the three stages of a drag under its Name and handles no presses, so it can take over drags
 * begun on a child.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Engine.Tests.Input;

/// <summary>A scroll-area-like handler: drags only.</summary>
public class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => PointerLog.Add(Name, "BeginDrag", e);
    public void OnDrag(PointerEventData e) => PointerLog.Add(Name, "Drag", e);
    public void OnEndDrag(PointerEventData e) => PointerLog.Add(Name, "EndDrag", e);
}
