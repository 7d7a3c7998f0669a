using Orrery.Engine.Core;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>One coil of the dynamo: it belongs to the holder it stands in in the scene data.</summary>
public class Coil : Behaviour
{
    /// <summary>The coil's own holder, set when the machine is created.</summary>
    [NonSerialized]
    public CoilsSlot.Side initialSide;

    /// <summary>The holder (or the grabber) the coil is in now.</summary>
    [NonSerialized]
    public CoilsSlot? slot;

    /// <summary>Its world rotation about z when the machine was created (its home look).</summary>
    [NonSerialized]
    public float initialRotation;

    /// <summary>Whether the machine knows the coil's own holder.</summary>
    [NonSerialized]
    public bool hasHome;

    public bool InRightPlace => !IsNone(slot) && slot!.side == initialSide;
}
