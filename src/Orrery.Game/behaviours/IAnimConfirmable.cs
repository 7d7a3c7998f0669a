namespace Orrery.Game.Behaviours;

/// <summary>A component that takes the state reports of an <see cref="AnimConfirmation"/>.</summary>
public interface IAnimConfirmable
{
    void AnimConfirm(AnimConfirmation.SendMessInfo messInfo);
}
