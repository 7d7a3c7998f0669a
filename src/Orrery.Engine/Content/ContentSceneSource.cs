using Orrery.Engine.Scenes;

namespace Orrery.Engine.Content;

/// <summary>Scenes from the content folder: the build list of build.json, each scene built from its file.</summary>
public sealed class ContentSceneSource : ISceneSource, IScenePreview, IScenePrebuilder
{
    public ContentSceneSource(ContentLibrary library) => Library = library ?? throw new ArgumentNullException(nameof(library));

    public ContentSceneSource(string contentRoot) : this(new ContentLibrary(contentRoot)) { }

    public ContentLibrary Library { get; }

    public IReadOnlyList<string> BuildList => Library.BuildList;

    /// <summary>Listed in the build list and backed by a scene file that parses.</summary>
    public bool Contains(string sceneName) => Library.SceneLoadProblem(sceneName) is null;

    public string? LoadProblem(string sceneName) => Library.SceneLoadProblem(sceneName);

    private (string Name, Scene Scene)? _prebuilt;

    public void Build(string sceneName, Scene scene)
    {
        var ahead = _prebuilt;
        // One built ahead for another scene was not wanted after all: it was never live, nothing to undo.
        _prebuilt = null;
        if (ahead is { } a && a.Name == sceneName)
        {
            foreach (var root in a.Scene.roots.ToArray())
            {
                a.Scene.RemoveRoot(root);
                scene.AddRoot(root);
            }
            return;
        }
        Library.BuildScene(sceneName, scene);
    }

    /// <summary>
    /// Builds a scene's objects ahead, for the next <see cref="Build"/> of it to hand over as they
    /// are (the start-up scene, built while the window opens). No callback runs and no world is
    /// needed, so it may run on another thread as long as nothing else uses the library meanwhile.
    /// </summary>
    public void Prebuild(string sceneName)
    {
        if (!Contains(sceneName)) return;
        var scene = new Scene(sceneName, -1);
        Library.BuildScene(sceneName, scene);
        Animation.AnimationBindings.Warm(scene.roots);
        _prebuilt = (sceneName, scene);
    }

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
