using Orrery.Engine.Core;

namespace Orrery.Game.Behaviours;

/// <summary>Sends the animation state reports that reach its object on to another object (its own by default).</summary>
public class TransferTo : Behaviour
{
    public SceneObject? transferTo;

    public SceneObject GetTransferObject()
    {
        if (IsNone(transferTo)) transferTo = SceneObject;
        return transferTo!;
    }
}
