/*
 * Plays the bar's opening or closing clip, passes opposite states to the two control objects and
 * records the result in invOpened. Start looks up the animation that both operations use, while
 * Awake claims the world's shared Instance.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Game.Input;
using Orrery.Game.Util;

namespace Orrery.Game.Inventory;

/// <summary>Opens and closes the bar with the clips "InventoryOpen" and "InventoryClose"; bound to the two controls.</summary>
public class InventoryAnimationController : Behaviour
{
    public const string OpenClip = "InventoryOpen";
    public const string CloseClip = "InventoryClose";

    private static readonly WorldScoped<InventoryAnimationController> First = new();

    public SceneObject? inventoryObject;
    public SceneObject? openInvField;
    public SceneObject? closeInvField;

    [NonSerialized]
    public bool invOpened;

    [NonSerialized]
    public ClipAnimation? anim;

    /// <summary>The first controller created.</summary>
    public static InventoryAnimationController? Instance => IsNone(First.Value) ? null : First.Value;

    protected override void Awake()
    {
        // A later controller leaves a live first one in place and still works on its own fields.
        if (IsNone(First.Value)) First.Value = this;
    }

    protected override void Start()
    {
        if (!IsNone(inventoryObject)) anim = inventoryObject!.GetComponent<ClipAnimation>();
    }

    public void OpenInventory()
    {
        // Before Start, or when no ClipAnimation was found, anim is null: the clip is skipped, but
        // the controls and invOpened still change.
        anim?.Play(OpenClip);
        KestrelUtils.ControllActive(openInvField, false);
        KestrelUtils.ControllActive(closeInvField, true);
        invOpened = true;
    }

    public void CloseInventory()
    {
        anim?.Play(CloseClip);
        KestrelUtils.ControllActive(openInvField, true);
        KestrelUtils.ControllActive(closeInvField, false);
        invOpened = false;
    }
}
