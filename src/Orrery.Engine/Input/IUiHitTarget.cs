using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>
/// A canvas element that pointer hit tests can find (images, texts with hit testing on, blockers).
/// Screen points are in design pixels, origin bottom-left, y up.
/// </summary>
public interface IUiHitTarget
{
    SceneObject SceneObject { get; }

    /// <summary>Takes part in hit tests now: enabled, active, hit testing on, not under a group that stops raycasts.</summary>
    bool IsHitTestable { get; }

    bool ContainsScreenPoint(Vector2 screenPoint);

    /// <summary>Draw order among canvas elements; the highest at a point is on top and wins.</summary>
    int DrawOrder { get; }
}
