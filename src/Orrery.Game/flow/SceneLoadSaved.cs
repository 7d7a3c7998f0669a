using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Flow;

/// <summary>
/// Continues the saved game: asks the scene loader for the scene under "SavedScene", or for
/// <see cref="SceneLoadByName.sceneName"/> (the first location) when nothing is saved or the saved
/// scene can no longer be loaded. Bound to the menu's play button.
/// </summary>
public class SceneLoadSaved : SceneLoadByName
{
    public override void Load()
    {
        var saved = SavedScene.name;
        var fallback = sceneName;
        if (SavedScene.isExists && saved != fallback)
        {
            if (SceneLoader.CanLoad(saved)) sceneName = saved!;
            else Log.Warning($"The saved scene '{saved}' cannot be loaded; starting from '{fallback}'", this);
        }
        try { base.Load(); }
        finally { sceneName = fallback; }
    }
}
