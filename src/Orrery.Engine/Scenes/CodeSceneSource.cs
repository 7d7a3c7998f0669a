/*
 * Maps each scene name to a delegate that fills the scene passed to Build; a name must be added
 * first, or Build throws KeyNotFoundException.
 */
namespace Orrery.Engine.Scenes;

/// <summary>Scenes built by code, in registration order; for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> BuildList => _order;

    public CodeSceneSource Add(string name, Action<Scene> builder)
    {
        // Adding a name again replaces its builder but keeps its position, so build indices hold:
        // A, B, A lists A, B.
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = builder;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene) => _builders[sceneName](scene);
}
