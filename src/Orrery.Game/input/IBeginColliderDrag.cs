namespace Orrery.Game.Input;

/// <summary>Told when a <see cref="DraggableCollider"/> on the same object is picked up.</summary>
public interface IBeginColliderDrag
{
    void OnBeginColliderDrag();
}
