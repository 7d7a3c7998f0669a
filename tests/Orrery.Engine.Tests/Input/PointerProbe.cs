/*
 * Implements the nine pointer handler interfaces on one behaviour, each method passing its event
 * name and data to PointerLog.Add, so a test can read the order of events across several objects
 * from one shared list.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Engine.Tests.Input;

/// <summary>Handles every pointer event and logs it.</summary>
public class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public string label = "";
    /// <summary>
    /// Worked out anew at each event, so a label set after AddComponent still counts; an empty one
    /// falls back to the object's name.
    /// </summary>
    private string L => label.Length > 0 ? label : Name;

    public void OnPointerDown(PointerEventData e) => PointerLog.Add(L, "Down", e);
    public void OnPointerUp(PointerEventData e) => PointerLog.Add(L, "Up", e);
    public void OnPointerClick(PointerEventData e) => PointerLog.Add(L, "Click", e);
    public void OnPointerEnter(PointerEventData e) => PointerLog.Add(L, "Enter", e);
    public void OnPointerExit(PointerEventData e) => PointerLog.Add(L, "Exit", e);
    public void OnBeginDrag(PointerEventData e) => PointerLog.Add(L, "BeginDrag", e);
    public void OnDrag(PointerEventData e) => PointerLog.Add(L, "Drag", e);
    public void OnEndDrag(PointerEventData e) => PointerLog.Add(L, "EndDrag", e);
    public void OnDrop(PointerEventData e) => PointerLog.Add(L, "Drop", e);
}
