namespace Orrery.Engine.Scenes;

/// <summary>
/// A background scene load. Progress rises to 0.9 as the scene's preparation gets done (but no
/// faster than over a few frames) and stays there until <see cref="AllowSceneActivation"/> is
/// set; the switch then happens at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    internal int FramesLoading { get; set; }

    /// <summary>The work of getting the scene ready, which the progress follows.</summary>
    public ScenePreparation? Preparation { get; internal set; }

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
