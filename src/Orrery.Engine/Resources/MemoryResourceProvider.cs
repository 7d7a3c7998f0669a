using Orrery.Engine.Core;

namespace Orrery.Engine.Resources;

/// <summary>Assets registered by code under paths; for tests and generated content.</summary>
public sealed class MemoryResourceProvider : IResourceProvider
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public void Add(string path, EngineObject asset) => _assets[path] = asset;

    public EngineObject? Load(string path, Type type) =>
        _assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;

    /// <summary>A template object kept outside every scene: it never receives callbacks.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scenes.Scene?)null);
}
