using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// Reports the press, the drag and the release over an area's collider as world positions.
/// The drag vector points from the finger back to the press point, times <see cref="sens"/>.
/// </summary>
public class SwipeArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float sens = 1f;
    public EventList<Vector2> onSwipeBegin = new();
    public EventList<Vector2> onSwipeDrag = new();
    public EventList<Vector2> onSwipeEnd = new();

    [NonSerialized]
    public bool isPressed;

    /// <summary>World position of the press.</summary>
    [NonSerialized]
    public Vector3 pressPos;

    public void OnPointerDown(PointerEventData e)
    {
        isPressed = true;
        pressPos = e.WorldPosition;
        Raise(onSwipeBegin, new Vector2(pressPos.x, pressPos.y));
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isPressed) return;
        var now = e.WorldPosition;
        Raise(onSwipeDrag, new Vector2(pressPos.x - now.x, pressPos.y - now.y) * sens);
    }

    public void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        var now = e.WorldPosition;
        Raise(onSwipeEnd, new Vector2(now.x, now.y));
    }

    private static void Raise(EventList<Vector2> list, Vector2 value)
    {
        if (list.PersistentCallCount > 0 || list.ListenerCount > 0) list.Invoke(value);
    }
}
