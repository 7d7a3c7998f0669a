using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>
/// One pointer as seen during the current frame. Positions are design pixels, origin
/// bottom-left. The mouse is the pointer <see cref="InputState.MousePointerId"/>; while no
/// button is held it hovers (<see cref="IsPressed"/> false).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, Vector2 PressPosition, TouchPhase Phase, bool IsPressed)
{
    public bool IsHover => !IsPressed && Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}
