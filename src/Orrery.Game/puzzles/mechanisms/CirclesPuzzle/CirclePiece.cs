using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// Makes a ring's piece a handler of its own that passes the finger's press, drag and release on
/// to its ring (the nearest <see cref="Circle"/> above it), which plays exactly as when it takes
/// them itself. A piece that handles its own presses is a target of its own for the keyboard's
/// focus, so the focus can rest on one piece and <see cref="CircleKeys"/> move it.
/// </summary>
public class CirclePiece : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Circle? Ring => Transform.Parent?.SceneObject.GetComponentInParent<Circle>();

    public void OnPointerDown(PointerEventData e) => Ring?.OnPointerDown(e);

    public void OnDrag(PointerEventData e) => Ring?.OnDrag(e);

    public void OnPointerUp(PointerEventData e) => Ring?.OnPointerUp(e);
}
