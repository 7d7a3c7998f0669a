using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Core;

/// <summary>
/// Base of scene objects, components and assets. A destroyed object compares equal to null
/// (and converts to false), so code that keeps a reference can test it after a destroy.
/// Use <c>is null</c> only when you mean "never assigned".
/// </summary>
public abstract class EngineObject : INamedContext
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destroyed; the object is "none" from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    string INamedContext.ContextName => Name;

    public static bool IsNone(EngineObject? o) => o is null || o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = IsNone(a);
        var bNone = IsNone(b);
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => !IsNone(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a scene object or component at the end of the frame (after a delay in game seconds, when given).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (IsNone(target)) return;
        World.Require().ScheduleDestroy(target!, delay);
    }

    /// <summary>Destroys at once; prefer <see cref="Destroy"/> inside callbacks.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (IsNone(target)) return;
        World.DestroyNow(target!);
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (obj is null || IsNone(obj)) return;
        obj.Transform.Root.SceneObject.MoveToPersistentScene();
    }

    /// <summary>A copy of a template or scene object (whole subtree with configuration), or of a component's object.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, Maths.Vector3 position, float eulerZ = 0f, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, eulerZ);
}
