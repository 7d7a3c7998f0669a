using Orrery.Engine.Scenes;

namespace Orrery.Engine.Content;

/// <summary>Scenes from the content folder: the build list of build.json, each scene built from its file.</summary>
public sealed class ContentSceneSource : ISceneSource, IScenePreview
{
    public ContentSceneSource(ContentLibrary library) => Library = library ?? throw new ArgumentNullException(nameof(library));

    public ContentSceneSource(string contentRoot) : this(new ContentLibrary(contentRoot)) { }

    public ContentLibrary Library { get; }

    public IReadOnlyList<string> BuildList => Library.BuildList;

    /// <summary>Listed in the build list and backed by a scene file that parses.</summary>
    public bool Contains(string sceneName) => Library.SceneLoadProblem(sceneName) is null;

    public string? LoadProblem(string sceneName) => Library.SceneLoadProblem(sceneName);

    public void Build(string sceneName, Scene scene) => Library.BuildScene(sceneName, scene);

    public Func<IReadOnlyList<string>>? ImageScan(string sceneName)
    {
        var file = Library.SceneFile(sceneName);
        if (file is null) return null;
        var root = Library.RootPath;
        // Also what code took by name (the item icons of the inventory, say): any room may show it.
        var asked = Library.AskedForByName();
        return () => SceneImages.Scan(root, [file, .. asked]);
    }
}
