using Orrery.Engine.Core;

namespace Orrery.Engine.Resources;

/// <summary>Loads assets by resource path through the installed provider.</summary>
public static class Assets
{
    public static IResourceProvider? Provider { get; set; }

    /// <summary>
    /// A template, data asset or media asset by path. Asking for a component type returns that
    /// component of the template's root object (the template itself stays untouched).
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Provider is null || string.IsNullOrEmpty(path)) return null;
        if (typeof(Component).IsAssignableFrom(typeof(T)))
            return (Provider.Load(path, typeof(SceneObject)) as SceneObject)?.GetComponent<T>();
        return Provider.Load(path, typeof(T)) as T;
    }
}
