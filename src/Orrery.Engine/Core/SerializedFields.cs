using System.Collections.Concurrent;
using System.Reflection;

namespace Orrery.Engine.Core;

/// <summary>
/// The configuration fields of a type: public instance fields that are not read-only, not
/// delegates and not marked [NonSerialized], plus non-public fields marked [Serialized].
/// Scene data sets exactly these, and copies of templates carry exactly these over.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Compute(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var ok = f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
                if (!ok || !seen.Add(f.Name)) continue;
                list.Add(f);
            }
        }
        // Base-class fields first, in declaration order, as designers read them.
        list.Reverse();
        return [.. list.OrderBy(f => Depth(f.DeclaringType!)).ThenBy(f => f.MetadataToken)];
    }

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b is not null; b = b.BaseType) d++;
        return d;
    }
}
