namespace Orrery.Engine.Scenes;

/// <summary>A scene source that can build a scene's objects ahead of the switch, for the next build of it to hand over.</summary>
public interface IScenePrebuilder
{
    /// <summary>Builds the scene's objects now, outside the world and without any callback.</summary>
    void Prebuild(string sceneName);
}
