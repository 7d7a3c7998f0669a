namespace Orrery.Engine.Input;

// Pointer callbacks of scene objects. An event goes to the first object, from the hit object up
// through its ancestors, that has an enabled component implementing the handler; every enabled
// handler on that object receives it. Up, drag and end drag go to the object that got the press;
// click only when released over it. Release order: up → click → drop → end drag.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
