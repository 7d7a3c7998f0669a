namespace Orrery.Engine.Scenes;

/// <summary>A scene source that can tell, without building a scene, which images the scene may show.</summary>
public interface IScenePreview
{
    /// <summary>
    /// A look through the scene's description for the images it names (paths from the content
    /// root, as sprites carry them); it may run on any thread. Null when the scene is unknown.
    /// </summary>
    Func<IReadOnlyList<string>>? ImageScan(string sceneName);
}
