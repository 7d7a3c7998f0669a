using Orrery.Engine.Core;
using Orrery.Game.Inventory;

namespace Orrery.Game.Flow;

/// <summary>For panels that cover the screen: the inventory bar goes away while the panel is shown.</summary>
public class DisableInventoryWhenActive : Behaviour
{
    // Kept, because a switched-off bar can no longer be found.
    private SceneObject? _bar;

    /// <summary>The inventory bar's object: the bar's instance, else the one the interface controller names.</summary>
    public static SceneObject? FindInventoryBar()
    {
        var bar = UIInventory.Instance;
        if (!IsNone(bar)) return bar!.SceneObject;
        var fromController = UIInterfaceController.Instance?.inventory;
        return IsNone(fromController) ? null : fromController;
    }

    protected override void OnEnable()
    {
        var found = FindInventoryBar();
        if (!IsNone(found)) _bar = found;
        if (!IsNone(_bar)) _bar!.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!IsNone(_bar)) _bar!.SetActive(true);
    }
}
