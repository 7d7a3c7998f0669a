namespace Orrery.Game.Inventory;

/// <summary>A component on a bar slot that acts at the end of a drag, before the slot reports the end.</summary>
public interface IBeforeEndDrag
{
    void BeforeEndDrag();
}
