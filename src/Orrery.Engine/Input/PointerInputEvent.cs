using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>One raw pointer change of a frame, in the order the backend reported it.</summary>
public readonly record struct PointerInputEvent(PointerInputKind Kind, int PointerId, Vector2 Position);
