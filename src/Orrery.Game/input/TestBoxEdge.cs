using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Game.Util;

namespace Orrery.Game.Input;

/// <summary>Debugging aid: marks a point on a box's edge every physics step and logs the box's size in the world.</summary>
public class TestBoxEdge : Behaviour
{
    /// <summary>The direction of the edge point from the box's centre, per axis -1..1.</summary>
    public Vector3 cross;
    public BoxCollider? box;

    protected override void FixedUpdate()
    {
        if (IsNone(box)) return;
        KestrelUtils.DebugDrawCross(KestrelUtils.GetBoxEdge_inWorld(box!, cross), Color.red, 0.1f, Time.FixedDeltaTime);
        Log.Info("Box size in the world " + KestrelUtils.GetBoxSize_inWorld(box!), this);
    }
}
