namespace Orrery.Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by the simulation: gravity, forces and contacts; writes its placement back to the transform.</summary>
    Dynamic,

    /// <summary>Moved by code (velocity or MovePosition); pushes dynamic bodies but is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation; follows its transform.</summary>
    Static,
}
