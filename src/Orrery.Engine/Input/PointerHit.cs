using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>
/// What is under a screen point: the topmost canvas element, else the topmost 2D collider.
/// <see cref="WorldPoint"/> is the hit point (z of the collider; for canvas elements the screen
/// point with z 0); with no hit it is the point on the world plane z = 0.
/// </summary>
public readonly record struct PointerHit(SceneObject? Object, Vector3 WorldPoint, bool IsUi);
