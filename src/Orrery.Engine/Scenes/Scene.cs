using Orrery.Engine.Core;

namespace Orrery.Engine.Scenes;

/// <summary>A loaded scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex, bool isPersistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = isPersistent;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The scene that holds the objects marked to survive scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Objects of a live scene take part in the frame loop; scenes under construction and template storage do not.</summary>
    internal bool IsLive { get; set; }

    public IReadOnlyList<SceneObject> GetRootObjects() => roots.Where(r => !r.IsDestroyed).ToList();

    public int RootCount => roots.Count;

    /// <summary>A new root object of this scene. While the scene is being built no callback runs.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name, this);
        if (IsLive) World.ActivateSubtree(obj);
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.SetScene(this);
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        if (ReferenceEquals(obj.scene, this)) obj.SetScene(null);
    }

    /// <summary>Every T of this scene, switched-off objects included: root objects in order, each hierarchy depth first.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in roots.ToArray())
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(true));
        return list;
    }

    public override string ToString() => Name;
}
