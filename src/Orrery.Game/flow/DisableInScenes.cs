using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Flow;

/// <summary>Switches its object off in the listed scenes and on in every other scene, at each scene load.</summary>
public class DisableInScenes : Behaviour
{
    public string[] scenes = [];

    private SceneManager? _hooked;

    /// <summary>Exact, case-sensitive match.</summary>
    public bool IsSceneInList(string sceneName) => scenes is not null && Array.IndexOf(scenes, sceneName) >= 0;

    public bool IsActiveSceneInList() => IsSceneInList(Utils.ActiveSceneName);

    protected override void Awake()
    {
        _hooked = World.Current?.Scenes;
        if (_hooked is not null) _hooked.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_hooked is not null) _hooked.SceneLoaded -= OnSceneLoaded;
        _hooked = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsDestroyed) return;
        SceneObject.SetActive(!IsSceneInList(scene.Name));
    }
}
