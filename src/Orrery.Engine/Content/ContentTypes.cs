using System.Reflection;

namespace Orrery.Engine.Content;

/// <summary>
/// The types content files may name: the public types of the registered assemblies (the engine
/// is always registered; the game registers its own at start-up). A type is named by its short
/// name ("Door"), with its outer types for nested ones ("Safe.Button"), or by its full name
/// ("Orrery.Game.Quest.Door") when the short one is shared.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> RegisteredAssemblies = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    public static IReadOnlyList<Assembly> Assemblies
    {
        get { lock (Gate) return RegisteredAssemblies.ToArray(); }
    }

    /// <summary>Makes the public types of an assembly nameable in content; registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (RegisteredAssemblies.Contains(assembly)) return;
            RegisteredAssemblies.Add(assembly);
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t is null || !t.IsVisible || t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                var shortName = DisplayName(t);
                Add(shortName, t);
                if (!string.IsNullOrEmpty(t.Namespace)) Add(t.Namespace + "." + shortName, t);
            }
        }
    }

    /// <summary>"Outer.Inner" for nested types, the plain name otherwise.</summary>
    public static string DisplayName(Type type)
    {
        var name = type.Name;
        for (var outer = type.DeclaringType; outer is not null; outer = outer.DeclaringType)
            name = outer.Name + "." + name;
        return name;
    }

    /// <summary>Every registered type written with this name.</summary>
    public static IReadOnlyList<Type> Named(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var list) ? list.ToArray() : [];
    }

    /// <summary>
    /// The one type of that name which <paramref name="accept"/> takes. The error is the diagnostic code
    /// and text when there is none (unknown, or only types of the wrong kind) or more than one.
    /// </summary>
    public static Type? Resolve(string name, Func<Type, bool> accept, string kind, out string? errorCode, out string? errorText)
    {
        errorCode = null;
        errorText = null;
        var all = Named(name);
        if (all.Count == 0)
        {
            errorCode = ContentErrors.UnknownType;
            errorText = $"'{name}' is not a known {kind} type";
            return null;
        }
        var accepted = all.Where(accept).Distinct().ToList();
        if (accepted.Count == 1) return accepted[0];
        if (accepted.Count == 0)
        {
            errorCode = ContentErrors.WrongTypeKind;
            errorText = $"'{name}' ({all[0].FullName}) is not a {kind} type";
            return null;
        }
        errorCode = ContentErrors.AmbiguousType;
        errorText = $"'{name}' could be any of {string.Join(", ", accepted.Select(t => t.FullName))}; write the full name";
        return null;
    }

    private static void Add(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out var list)) ByName[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }
}
