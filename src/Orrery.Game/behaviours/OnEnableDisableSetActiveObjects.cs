using Orrery.Engine.Core;

namespace Orrery.Game.Behaviours;

/// <summary>Showing and hiding its object switches lists of other objects (a panel that hides the room's arrows while it is up).</summary>
public class OnEnableDisableSetActiveObjects : Behaviour
{
    public List<SceneObject?> onEnableActivateObjects = [];
    public List<SceneObject?> onEnableDisactivateObjects = [];
    public List<SceneObject?> onDisableActivateObjects = [];
    public List<SceneObject?> onDisableDisactivateObjects = [];

    protected override void OnEnable()
    {
        Switch.All(onEnableActivateObjects, true);
        Switch.All(onEnableDisactivateObjects, false);
    }

    protected override void OnDisable()
    {
        Switch.All(onDisableActivateObjects, true);
        Switch.All(onDisableDisactivateObjects, false);
    }
}
