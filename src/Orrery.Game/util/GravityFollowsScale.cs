using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Game.Util;

/// <summary>
/// While enabled, the world's 2D gravity is <see cref="gravity"/> times this object's world scale,
/// and the gravity it found comes back when it is disabled. A physics toy whose room is fitted to
/// the screen (scaled down in a narrow window) then falls exactly as it was designed: lengths and
/// gravity scaled alike give the same paths, only smaller.
/// </summary>
public class GravityFollowsScale : Behaviour
{
    /// <summary>The gravity at scale 1, in world units per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);

    private Vector2? _found;
    private float _applied = float.NaN;

    protected override void OnEnable()
    {
        _found ??= Physics2D.Gravity;
        Apply();
    }

    // The room is fitted again when the window changes shape; the physics of the next frame follows.
    protected override void Update() => Apply();

    protected override void OnDisable()
    {
        if (_found is { } g) Physics2D.Gravity = g;
        _found = null;
        _applied = float.NaN;
    }

    private void Apply()
    {
        var scale = Transform.LossyScale.y;
        if (scale == _applied) return;
        _applied = scale;
        Physics2D.Gravity = gravity * scale;
    }
}
