using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Game.Behaviours;

/// <summary>A tap on the object (its collider or its interface graphic) switches lists of objects on and off.</summary>
public class OnClickSetActiveObjects : Behaviour, IPointerClickHandler
{
    public List<SceneObject?> onClickActivateObjects = [];
    public List<SceneObject?> onClickDisactivateObjects = [];

    /// <summary>Called first on every tap; set by code.</summary>
    [NonSerialized] public Action? OnPress;

    public void OnPointerClick(PointerEventData e)
    {
        OnPress?.Invoke();
        Switch.All(onClickActivateObjects, true);
        Switch.All(onClickDisactivateObjects, false);
    }
}
