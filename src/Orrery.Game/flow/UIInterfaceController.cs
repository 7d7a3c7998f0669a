using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Flow;

/// <summary>Switches the parts of the interface on and off; its operations are bound to interface events.</summary>
public class UIInterfaceController : Behaviour
{
    /// <summary>The first controller created; later ones do not replace it.</summary>
    public static UIInterfaceController? Instance => IsNone(_instance) ? null : _instance;

    private static UIInterfaceController? _instance;

    public SceneObject? startMenuCanvas;
    public SceneObject? mainCanvas;
    public SceneObject? pauseMenuBack;
    public FadeScreen? fadeScreen;
    public SceneObject? inventory;

    /// <summary>Where the inventory bar stood when the controller was created.</summary>
    [NonSerialized] public Vector3 inventoryStartPos;

    /// <summary>Where the inventory bar goes when it is moved out of the way.</summary>
    public Vector3 inventoryHidePos;

    protected override void Awake()
    {
        if (IsNone(_instance)) _instance = this;
        if (!IsNone(inventory)) inventoryStartPos = inventory!.Transform.Position;
    }

    public void HideMenuCanvas() => SetActive(startMenuCanvas, false);

    public void ShowMenuCanvas()
    {
        SetActive(startMenuCanvas, true);
        SetActive(pauseMenuBack, false);
    }

    public void ShowMainCanvas() => SetActive(mainCanvas, true);

    public void HideMainCanvas()
    {
        SetActive(mainCanvas, false);
        if (!IsNone(fadeScreen)) fadeScreen!.ForgetRunningFade();
    }

    public void MoveInventoryUp()
    {
        if (!IsNone(inventory)) inventory!.Transform.Position = inventoryHidePos;
    }

    public void MoveInventoryDefault()
    {
        if (!IsNone(inventory)) inventory!.Transform.Position = inventoryStartPos;
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (!IsNone(obj)) obj!.SetActive(value);
    }

    internal static void ResetStatics() => _instance = null;
}
