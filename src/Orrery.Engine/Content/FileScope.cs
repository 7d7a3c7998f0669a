using Orrery.Engine.Core;

namespace Orrery.Engine.Content;

/// <summary>
/// The objects of one file, for references by path. "Room/Door" starts at the file's top level
/// (the scene's root objects, or a template's root); "./Handle", "../Lamp", "." and ".." start at
/// the object holding the field. Several objects may share a name: the first, in file order, under
/// which the rest of the path exists wins.
/// </summary>
internal sealed class FileScope
{
    public FileScope(string file, bool hasObjects)
    {
        File = file;
        HasObjects = hasObjects;
    }

    public string File { get; }

    /// <summary>False for data asset files, which hold no objects to point at.</summary>
    public bool HasObjects { get; }

    public List<SceneObject> Roots { get; } = [];

    public static bool IsRelative(string path) =>
        path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    public SceneObject? Resolve(string path, SceneObject? from)
    {
        path = path.Trim();
        if (path.Length == 0) return null;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (IsRelative(path)) return from is null ? null : Walk(from, segments, 0, Roots);
        return Walk(null, segments, 0, Roots);
    }

    /// <summary>An object below <paramref name="start"/> by a path of child names; "" is the start itself.</summary>
    public static SceneObject? Below(SceneObject start, string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return Walk(start, segments, 0, [start]);
    }

    /// <summary>Depth-first over same-named candidates; <paramref name="position"/> null is the file's top level.</summary>
    private static SceneObject? Walk(SceneObject? position, string[] segments, int i, List<SceneObject> roots)
    {
        if (i == segments.Length) return position;
        var segment = segments[i];
        if (segment == ".") return Walk(position, segments, i + 1, roots);
        if (segment == "..")
        {
            if (position is null) return null;
            return Walk(position.Transform.Parent?.SceneObject, segments, i + 1, roots);
        }
        IEnumerable<SceneObject> candidates = position is null ? roots : position.Transform.Children.Select(c => c.SceneObject);
        foreach (var candidate in candidates.ToArray())
        {
            if (candidate.Name != segment || candidate.IsDestroyed) continue;
            var found = Walk(candidate, segments, i + 1, roots);
            if (found is not null) return found;
        }
        return null;
    }
}
