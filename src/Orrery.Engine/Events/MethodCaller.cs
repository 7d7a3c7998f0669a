using System.Collections.Concurrent;
using System.Reflection;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Events;

/// <summary>Calls methods named in data (event lists, animation events) on scene objects and components.</summary>
public static class MethodCaller
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>
    /// Finds a public instance method by name that takes no argument (argType null) or one
    /// argument assignable from argType; a writable property of that name counts as its setter.
    /// </summary>
    public static MethodInfo? Resolve(Type targetType, string methodName, Type? argType) =>
        Cache.GetOrAdd((targetType, methodName, argType), key =>
        {
            var (t, name, arg) = key;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (arg is null && ps.Length == 0) return m;
                if (arg is not null && ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(arg) || IsNumericWidening(arg, ps[0].ParameterType))) return m;
            }
            if (arg is not null)
            {
                var prop = t.GetProperty(name, flags);
                if (prop is { CanWrite: true } && prop.SetMethod is { IsPublic: true } && (prop.PropertyType.IsAssignableFrom(arg) || IsNumericWidening(arg, prop.PropertyType)))
                    return prop.SetMethod;
            }
            return null;
        });

    private static MethodInfo? ReferenceTakingMethod(Type type, string methodName)
    {
        var method = type.GetMethods().FirstOrDefault(x => x.Name == methodName && x.GetParameters().Length == 1 && !x.GetParameters()[0].ParameterType.IsValueType);
        if (method is not null) return method;
        var prop = type.GetProperty(methodName);
        return prop is { CanWrite: true, SetMethod.IsPublic: true } && !prop.PropertyType.IsValueType ? prop.SetMethod : null;
    }

    public static bool HasReferenceTakingMethod(Type type, string methodName) => ReferenceTakingMethod(type, methodName) is not null;

    private static bool IsNumericWidening(Type from, Type to) =>
        (from == typeof(int) && to == typeof(float)) || (from == typeof(float) && to == typeof(int));

    /// <summary>Calls a method on the target; false when the target has no such method.</summary>
    public static bool CallByName(object target, string methodName, object? argument, bool hasArgument = false)
    {
        var argType = hasArgument || argument is not null ? argument?.GetType() ?? typeof(object) : null;
        var m = Resolve(target.GetType(), methodName, argType);
        if (m is null && argType is not null && argument is null)
            m = ReferenceTakingMethod(target.GetType(), methodName);
        if (m is null) return false;
        var args = m.GetParameters().Length == 0 ? [] : new[] { Convert(argument, m.GetParameters()[0].ParameterType) };
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null and not NotImplementedException)
        {
            Log.Error($"'{methodName}' failed: {ex.InnerException.Message}", target as EngineObject);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is NotImplementedException nie)
        {
            throw nie;
        }
        return true;
    }

    private static object? Convert(object? value, Type to)
    {
        if (value is int i && to == typeof(float)) return (float)i;
        if (value is float f && to == typeof(int)) return (int)f;
        return value;
    }

    /// <summary>
    /// Calls the named method on every component of the object that has it (animation events).
    /// With a text argument, a method taking one text is preferred over one taking none.
    /// </summary>
    public static int SendMessage(SceneObject obj, string methodName, string? textArgument = null)
    {
        var calls = 0;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var called = textArgument is not null && Resolve(c.GetType(), methodName, typeof(string)) is not null
                ? CallByName(c, methodName, textArgument)
                : CallByName(c, methodName, null);
            if (called) calls++;
        }
        return calls;
    }
}
