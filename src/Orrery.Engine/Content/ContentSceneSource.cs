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

    // A scene built ahead: its objects so far, and the steps still to take (none once built).
    private (string Name, Scene Scene, IEnumerator<bool>? Steps)? _ahead;

    public void Build(string sceneName, Scene scene)
    {
        var ahead = _ahead;
        // One built ahead for another scene was not wanted after all: it was never live, nothing to undo.
        _ahead = null;
        if (ahead is { } a && a.Name == sceneName)
        {
            Finish(a.Scene, a.Steps);
            foreach (var root in a.Scene.roots.ToArray())
            {
                a.Scene.RemoveRoot(root);
                scene.AddRoot(root);
            }
            return;
        }
        ahead?.Steps?.Dispose();
        Library.BuildScene(sceneName, scene);
    }

    /// <summary>
    /// Builds a scene's objects ahead, for the next <see cref="Build"/> of it to hand over as they
    /// are (the start-up scene, built while the window opens). No callback runs and no world is
    /// needed, so it may run on another thread as long as nothing else uses the library meanwhile.
    /// </summary>
    public void Prebuild(string sceneName)
    {
        while (!PrebuildStep(sceneName, double.PositiveInfinity)) { }
    }

    /// <summary>
    /// Builds root objects of a scene ahead for about <paramref name="budgetMilliseconds"/> (one
    /// at least) and says whether it is built; a later call goes on where this one stopped, and
    /// the switch finishes what is left. Its animation setters are made at the end.
    /// </summary>
    public bool PrebuildStep(string sceneName, double budgetMilliseconds)
    {
        if (_ahead is not { } a || a.Name != sceneName)
        {
            _ahead?.Steps?.Dispose();
            _ahead = null;
            if (!Contains(sceneName)) return true;
            var scene = new Scene(sceneName, -1);
            a = (sceneName, scene, AheadSteps(sceneName, scene));
            _ahead = a;
        }
        if (a.Steps is not { } steps) return true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            if (!steps.MoveNext())
            {
                steps.Dispose();
                _ahead = (a.Name, a.Scene, null);
                return true;
            }
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds);
        return false;
    }

    private static void Finish(Scene scene, IEnumerator<bool>? steps)
    {
        if (steps is null) return;
        while (steps.MoveNext()) { }
        steps.Dispose();
    }

    /// <summary>The objects a root at a time, the links one at a time, then the animation setters of each root.</summary>
    private IEnumerator<bool> AheadSteps(string sceneName, Scene scene)
    {
        using (var build = Library.BuildSceneSteps(sceneName, scene))
            while (build.MoveNext()) yield return true;
        foreach (var root in scene.roots.ToArray())
        {
            Animation.AnimationBindings.Warm([root]);
            yield return true;
        }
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
