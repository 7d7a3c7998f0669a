using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// Recognises a swipe, optionally only along the direction from this object towards
/// <see cref="directionTransform"/> (and its reverse when <see cref="biDirectional"/>). There is
/// no minimum length: a tap is a zero swipe, which passes without a direction and is rejected
/// with one.
/// </summary>
public class OnSwipe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Transform? directionTransform;
    public bool biDirectional = true;

    /// <summary>With 0.1 the swipe must lie within about 25.8 degrees of the direction.</summary>
    public float directionDotThreshold = 0.1f;

    public EventList Swiped = new();
    public EventList<Vector2> SwipedV2 = new();

    [NonSerialized]
    public Vector2? _pointerDownPosition;

    /// <summary>Records the start of a swipe; bindable to a swipe area's begin event.</summary>
    public void OnPointerDown(Vector2 position) => _pointerDownPosition = position;

    /// <summary>Ends a swipe started with <see cref="OnPointerDown(Vector2)"/>; bindable to a swipe area's end event.</summary>
    public void OnPointerUp(Vector2 position)
    {
        if (_pointerDownPosition is not { } start) return;
        _pointerDownPosition = null;
        Swipe(start, position);
    }

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e) => Swipe(e.PressPosition, e.Position);

    public void Swipe(Vector2 start, Vector2 end)
    {
        var swipe = end - start;
        if (!EngineObject.IsNone(directionTransform))
        {
            var to = directionTransform!.Position - Transform.Position;
            var d = new Vector2(to.x, to.y).normalized;
            var s = swipe.normalized;
            var dot = Vector2.Dot(s, d);
            if (dot < 0f && !biDirectional) return;
            if (MathF.Abs(dot) + directionDotThreshold < 1f) return;
        }
        Swiped.Invoke();
        SwipedV2.Invoke(swipe);
    }
}
