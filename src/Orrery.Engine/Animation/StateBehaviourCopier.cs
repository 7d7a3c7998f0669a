using System.Collections;
using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Engine.Animation;

/// <summary>
/// Copies a state behaviour's configuration for one animator: plain records and lists are
/// copied, references to scene objects, components and assets are kept.
/// </summary>
internal static class StateBehaviourCopier
{
    public static AnimatorStateBehaviour Copy(AnimatorStateBehaviour original)
    {
        var copy = (AnimatorStateBehaviour)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        CopyFields(original, copy, 0);
        return copy;
    }

    private static void CopyFields(object from, object to, int depth)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), depth + 1));
    }

    private static object? CopyValue(object? value, int depth)
    {
        // Deep enough for any sensible record; a cycle stops here and shares the rest.
        if (value is null || depth > 16) return value;
        var type = value.GetType();
        if (value is string || value is EngineObject || value is Delegate || value is EventListBase || type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(CopyValue(item, depth + 1));
            return copy;
        }
        if (value is IEnumerable) return value;
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return value; }
        CopyFields(value, record, depth);
        return record;
    }
}
