using Orrery.Engine.Scenes;

namespace Orrery.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and an ordered list
/// of components. Created by code it becomes a root of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> components = [];
    internal Scene? scene;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, World.Current?.Scenes.ActiveScene) { }

    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal SceneObject(string name, Scene? owner)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        owner?.AddRoot(this);
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31, tested against layer masks by physics and pointer raycasts.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The scene the object's root belongs to; the persistent scene for objects that survive scene changes.</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    /// <summary>True while the object takes part in the frame loop (its scene is loaded and live).</summary>
    internal bool IsLive => !IsDestroyed && Scene is { IsLive: true };

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        _activeSelf = value;
        if (!parentActive || !IsLive) return;
        if (value) World.ActivateSubtree(this);
        else World.DeactivateSubtree(this);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type", nameof(type));
        var component = AddComponentSilently(type);
        if (component is not Orrery.Engine.Core.Transform && IsLive && ActiveInHierarchy) World.AwakeAndEnable(component);
        return component;
    }

    /// <summary>Adds without running any callback; the loader and the cloner wire fields first and activate the subtree after.</summary>
    internal Component AddComponentSilently(Type type)
    {
        var component = (Component)Activator.CreateInstance(type)!;
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        component.Attach(this);
        components.Add(component);
        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        replacement.CopyPlacementFrom(old);
        components[0] = replacement;
        Transform = replacement;
        old.IsDestroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in Transform.SelfAndDescendants(includeInactive))
        {
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var obj in Transform.SelfAndDescendants(includeInactive))
            foreach (var c in obj.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            list.AddRange(t.SceneObject.GetComponents<T>());
        }
        return list;
    }

    /// <summary>
    /// An active object by name, or by a path of names from a root ("UI/Canvas/OptionsBar"),
    /// searched in the loaded scenes and then among the objects that survive scene changes.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var world = World.Current;
        if (world is null || string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/');
            foreach (var scene in world.Scenes.AllLoadedScenes())
                foreach (var root in scene.roots)
                {
                    if (root.IsDestroyed || !root._activeSelf || root.Name != parts[0]) continue;
                    var t = root.Transform;
                    for (var i = 1; i < parts.Length && t is not null; i++)
                        t = t.FindActiveChild(parts[i]);
                    if (t is not null) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in world.Scenes.AllLoadedScenes())
            foreach (var root in scene.roots)
                foreach (var obj in root.Transform.SelfAndDescendants(false))
                    if (obj.Name == nameOrPath) return obj;
        return null;
    }

    /// <summary>Active objects carrying a tag, in scene order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var world = World.Current;
        if (world is null) return list;
        foreach (var scene in world.Scenes.AllLoadedScenes())
            foreach (var root in scene.roots)
                foreach (var obj in root.Transform.SelfAndDescendants(false))
                    if (obj.CompareTag(tag)) list.Add(obj);
        return list;
    }

    /// <summary>The first T on an active object of any loaded scene, the persistent objects included.</summary>
    public static T? FindFirst<T>() where T : class
    {
        var world = World.Current;
        if (world is null) return null;
        var objects = _walkScratch ??= [];
        objects.Clear();
        world.CollectActiveObjects(objects);
        T? found = null;
        foreach (var obj in objects)
        {
            found = obj.GetComponent<T>();
            if (found is not null) break;
        }
        objects.Clear();
        return found;
    }

    /// <summary>Every T on active objects of all loaded scenes, the persistent objects included.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    [ThreadStatic] private static List<SceneObject>? _walkScratch;

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller keeps from frame to frame (it is emptied first), allocating nothing.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var world = World.Current;
        if (world is null) return;
        var objects = _walkScratch ??= [];
        objects.Clear();
        world.CollectObjects(objects, includeInactive);
        foreach (var obj in objects)
            foreach (var c in obj.components)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        objects.Clear();
    }

    internal void MoveToPersistentScene()
    {
        var world = World.Require();
        if (scene == world.Scenes.PersistentScene) return;
        scene?.RemoveRoot(this);
        world.Scenes.PersistentScene.AddRoot(this);
    }

    internal void SetScene(Scene? s) => scene = s;
}
