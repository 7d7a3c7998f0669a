using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Physics;

namespace Orrery.Game.Inventory;

/// <summary>
/// At the end of a slot's drag, applies the slot's item to the scene object under the finger.
/// Nothing is said when the object does not react: a dropped item simply stays in the bar.
/// </summary>
public class UIItemOnEndDragReactionWithCollider : Behaviour, IBeforeEndDrag
{
    [NonSerialized]
    public UIItem? item;

    private UIDragableElement? _drag;

    protected override void Awake()
    {
        item = GetComponent<UIItem>();
        _drag = GetComponent<UIDragableElement>();
    }

    public void BeforeEndDrag()
    {
        var camera = Camera.Main;
        var key = item?.item?.key;
        if (camera is null || string.IsNullOrEmpty(key)) return;
        var pointer = PointerPosition();
        if (pointer is null) return;
        var hit = Physics2D.OverlapPoint(camera.ScreenPointToWorld2D(pointer.Value));
        if (hit is null) return;
        Log.Info("BeforeEndDrag name " + hit.SceneObject.Name, this);
        foreach (var reaction in hit.SceneObject.GetComponents<IItemReactable>()) reaction.ReactWithItem(key);
    }

    private Engine.Maths.Vector2? PointerPosition()
    {
        if (World.Current is not { } world || _drag?.pointerId is not { } id) return null;
        return world.GetSystem<PointerSystem>()?.GetEventData(id)?.Position;
    }
}
