using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>For panels that cover the screen: the inventory bar goes away while the panel is shown.</summary>
public class DisableInventoryWhenActive : Behaviour
{
    /// <summary>Where the bar lives when the interface controller does not name it.</summary>
    public const string InventoryBarPath = "UI/Canvas/InventoryBar";

    /// <summary>
    /// Finds the inventory bar's scene object. The bar itself may install a finder of its own;
    /// by default it is the interface controller's bar, else the object at <see cref="InventoryBarPath"/>.
    /// </summary>
    public static Func<SceneObject?> FindInventoryBar { get; set; } = DefaultFindInventoryBar;

    private SceneObject? _bar;

    public static SceneObject? DefaultFindInventoryBar()
    {
        var fromController = UIInterfaceController.Instance?.inventory;
        return !IsNone(fromController) ? fromController : SceneObject.Find(InventoryBarPath);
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

    internal static void ResetStatics() => FindInventoryBar = DefaultFindInventoryBar;
}
