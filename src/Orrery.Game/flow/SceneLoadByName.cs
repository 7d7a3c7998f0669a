using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;

namespace Orrery.Game.Flow;

/// <summary>Asks the scene loader for a scene; <see cref="Load"/> is bound to a button or another event list.</summary>
public class SceneLoadByName : Behaviour
{
    public string sceneName = "";
    public float minimalDelay = 0.5f;
    public bool saveAsLastLoading = true;

    /// <summary>Called before the load is requested.</summary>
    public EmptyDelegate? OnSceneLoad;

    public virtual void Load()
    {
        OnSceneLoad?.Invoke();
        var loader = SimpleQuest.Instance?.Scenes;
        if (loader is null)
        {
            Log.Error($"There is no scene loader to load '{sceneName}'", this);
            return;
        }
        loader.LoadScene(sceneName, saveAsLastLoading, minimalDelay);
    }
}
