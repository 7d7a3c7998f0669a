using Orrery.Engine.Core;
using Orrery.Game.Inventory;

namespace Orrery.Game.Flow;

/// <summary>
/// For panels that cover the screen: the inventory bar goes away while the panel is shown, and
/// comes back only if it was there before (the main menu has no bar, with or without a panel).
/// </summary>
public class DisableInventoryWhenActive : Behaviour
{
    // Kept, because a switched-off bar can no longer be found.
    private SceneObject? _bar;
    private bool _hidBar;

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
        _hidBar = !IsNone(_bar) && _bar!.ActiveSelf;
        if (_hidBar) _bar!.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A room change while the panel was up may have taken the bar away for good.
        if (_hidBar && !IsNone(_bar) && _bar!.GetComponent<DisableInScenes>()?.IsActiveSceneInList() != true) _bar.SetActive(true);
        _hidBar = false;
    }
}
