namespace Orrery.Game.Dialogs;

/// <summary>Registers its object under <see cref="TutorRegistered{TSelf}.id"/> as a place tutorial pointers can follow (a bar cell, the hint button).</summary>
public class TutorPosSource : TutorRegistered<TutorPosSource>
{
}
