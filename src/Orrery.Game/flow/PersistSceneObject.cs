using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Flow;

/// <summary>
/// Keeps one interface object per key alive across scene changes. The first object created with
/// a key survives every scene change and initialises the components below it once, through
/// <see cref="IOnPersistInitHandler"/>; a copy placed in a later scene removes itself before any
/// of its components initialise.
/// </summary>
public class PersistSceneObject : Behaviour
{
    /// <summary>A component that initialises once, when the persistent object it sits on is first created.</summary>
    public interface IOnPersistInitHandler
    {
        void OnPersistInit(PersistSceneObject persist);
    }

    private static readonly Dictionary<string, PersistSceneObject> Registry = new(StringComparer.Ordinal);

    /// <summary>The object's identity; when empty, the scene object's name at first use (and kept).</summary>
    public string key = "";

    /// <summary>The registered persistent object, or none.</summary>
    public static PersistSceneObject? Get(string key)
    {
        if (key is null || !Registry.TryGetValue(key, out var found) || IsNone(found)) return null;
        return found;
    }

    /// <summary>The scene object of the registered persistent object, or none.</summary>
    public static SceneObject? GetGm(string key) => Get(key)?.SceneObject;

    /// <summary>Developer command: says which key this object goes by.</summary>
    public void Test() => Log.Info("key " + ResolveKey(), this);

    protected override void Awake()
    {
        var k = ResolveKey();
        // A registered object that has been destroyed (its world was torn down) no longer holds the key.
        if (Registry.TryGetValue(k, out var existing) && !IsNone(existing) && !ReferenceEquals(existing, this))
        {
            // At once rather than at the end of the frame, so that none of the copy's components
            // wakes up, subscribes or draws.
            DestroyImmediate(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        Registry[k] = this;
        foreach (var handler in SceneObject.GetComponentsInChildren<IOnPersistInitHandler>(true))
        {
            try { handler.OnPersistInit(this); }
            catch (Exception ex) { Log.Error($"OnPersistInit of '{handler.GetType().Name}' failed: {ex.Message}", handler as Component ?? (object)this); }
        }
    }

    private string ResolveKey()
    {
        if (string.IsNullOrEmpty(key)) key = SceneObject.Name;
        return key;
    }

    internal static void ResetStatics() => Registry.Clear();
}
