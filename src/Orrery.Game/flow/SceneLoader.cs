using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Game.Flow;

/// <summary>
/// The root's scene manager. This first form only tracks the loaded notification; timed and
/// background switches with the minimal delay and the last-scene memory come with the game flow.
/// </summary>
public class SceneLoader : Behaviour
{
    public const string LAST_SCENE_PREF_KEY = "LAST_SCENE_PREF_KEY";

    private SceneManager? _hookedScenes;

    /// <summary>A load has been accepted and begins; never empty.</summary>
    public event Action OnSceneStartLoading = Nothing;

    /// <summary>The new scene is about to replace the current one; never empty.</summary>
    public event Action OnSceneIsLoadAndPreparedToSwitch = Nothing;

    /// <summary>A scene has been loaded in replace mode; never empty.</summary>
    public event Action OnSceneWasLoaded = Nothing;

    [NonSerialized]
    public bool isLoading;

    private static void Nothing() { }

    public void Init()
    {
        if (_hookedScenes is not null || World.Current is null) return;
        _hookedScenes = World.Current.Scenes;
        _hookedScenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        isLoading = false;
        if (mode == LoadSceneMode.Single) OnSceneWasLoaded();
    }

    protected void RaiseStartLoading() => OnSceneStartLoading();

    protected void RaisePreparedToSwitch() => OnSceneIsLoadAndPreparedToSwitch();

    protected override void OnDestroy()
    {
        if (_hookedScenes is not null) _hookedScenes.SceneLoaded -= OnSceneLoaded;
        _hookedScenes = null;
    }
}
