using Orrery.Engine.Core;

namespace Orrery.Game.Behaviours;

/// <summary>Sets one coordinate of its object from an event list that passes a number (a slider moving a marker).</summary>
public class TransformEdit : Behaviour
{
    public void SetLocalPositionX(float value)
    {
        var p = Transform.LocalPosition;
        p.x = value;
        Transform.LocalPosition = p;
    }
}
