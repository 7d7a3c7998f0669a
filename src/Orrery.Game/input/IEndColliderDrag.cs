namespace Orrery.Game.Input;

/// <summary>Told when a <see cref="DraggableCollider"/> on the same object is released.</summary>
public interface IEndColliderDrag
{
    void OnEndColliderDrag();
}
