namespace Orrery.Engine.Scenes;

/// <summary>A scene source that can build a scene's objects ahead of the switch, for the next build of it to hand over.</summary>
public interface IScenePrebuilder
{
    /// <summary>
    /// Builds the scene's objects, outside the world and without any callback, for about the
    /// given milliseconds; true once they are all built. Called again, it goes on where it stopped.
    /// </summary>
    bool PrebuildStep(string sceneName, double budgetMilliseconds);
}
