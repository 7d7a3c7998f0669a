namespace Orrery.Engine.Scenes;

/// <summary>Where scenes come from: the content loader for the game, builders in code for tests.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; a scene's build index is its position here.</summary>
    IReadOnlyList<string> BuildList { get; }

    bool Contains(string sceneName);

    /// <summary>Why the scene cannot be loaded (for the player's notice and the log), or null when it can.</summary>
    string? LoadProblem(string sceneName) => Contains(sceneName) ? null : $"'{sceneName}' is not a scene of the build list";

    /// <summary>
    /// Creates the scene's objects as roots of <paramref name="scene"/>, without running any
    /// callback. Content mistakes are reported by the source and skipped; the rest is built.
    /// </summary>
    void Build(string sceneName, Scene scene);
}
