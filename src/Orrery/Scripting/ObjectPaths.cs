using Orrery.Engine.Core;

namespace Orrery.Scripting;

/// <summary>
/// Finds scene objects for scripts by a path of names from a root ("UI/Canvas/Start"), by the end
/// of such a path ("Volume/Handle" when no root is called "Volume"), or by a bare name anywhere;
/// switched-off objects included (a script may check that something is off). Among objects of
/// the same path an active one wins.
/// </summary>
public static class ObjectPaths
{
    public static SceneObject? Find(World world, string path)
    {
        SceneObject? fallback = null;
        foreach (var candidate in Candidates(world, path))
        {
            if (candidate.ActiveInHierarchy) return candidate;
            fallback ??= candidate;
        }
        return fallback;
    }

    public static IEnumerable<SceneObject> Roots(World world)
    {
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.GetRootObjects()) yield return root;
        foreach (var root in world.Scenes.PersistentScene.GetRootObjects()) yield return root;
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>"inactive (switched off itself)" or "inactive (its parent 'X' is switched off)".</summary>
    public static string WhyInactive(SceneObject obj)
    {
        if (!obj.ActiveSelf) return "inactive (switched off itself)";
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return $"inactive (its parent '{PathOf(t.SceneObject)}' is switched off)";
        return "inactive";
    }

    private static IEnumerable<SceneObject> Candidates(World world, string path)
    {
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0) yield break;
        var slash = trimmed.IndexOf('/');
        if (slash < 0)
        {
            foreach (var root in Roots(world))
                foreach (var o in root.Transform.SelfAndDescendants(true))
                    if (o.Name == trimmed) yield return o;
            yield break;
        }
        var parts = trimmed.Split('/');
        var fromRoot = false;
        foreach (var root in Roots(world))
        {
            if (root.Name != parts[0]) continue;
            foreach (var o in Descend(root.Transform, parts, 1))
            {
                fromRoot = true;
                yield return o;
            }
        }
        if (fromRoot) yield break;
        foreach (var root in Roots(world))
            foreach (var o in root.Transform.SelfAndDescendants(true))
                if (o.Name == parts[^1] && EndsWith(o.Transform, parts)) yield return o;
    }

    private static bool EndsWith(Transform t, string[] parts)
    {
        Transform? at = t;
        for (var i = parts.Length - 1; i >= 0; i--, at = at.Parent)
            if (at is null || at.Name != parts[i]) return false;
        return true;
    }

    // Walks every branch of equally named children, so "UI/Canvas/Start" finds the active one
    // even when an inactive sibling of the same name comes first.
    private static IEnumerable<SceneObject> Descend(Transform t, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            yield return t.SceneObject;
            yield break;
        }
        foreach (var child in t.Children)
        {
            if (child.IsDestroyed || child.Name != parts[index]) continue;
            foreach (var o in Descend(child, parts, index + 1)) yield return o;
        }
    }
}
