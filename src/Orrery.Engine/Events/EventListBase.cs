using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Events;

/// <summary>
/// A list of calls set in scene data plus listeners added at run time. Raising calls the bound
/// calls in order, then the run-time listeners in the order they were added, synchronously.
/// A bound call whose target is gone is skipped.
/// </summary>
public abstract class EventListBase
{
    internal readonly List<PersistentCall> persistent = [];

    public int PersistentCallCount => persistent.Count;
    public string GetPersistentMethodName(int index) => persistent[index].MethodName;
    public EngineObject? GetPersistentTarget(int index) => persistent[index].Target;
    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public void AddPersistentCall(PersistentCall call) => persistent.Add(call);

    /// <summary>Type of the event's own argument, or null for an event without one.</summary>
    public abstract Type? ArgumentType { get; }

    /// <summary>Checks that every bound call names a method its target has (for the content loader's report).</summary>
    public IEnumerable<string> Validate()
    {
        foreach (var call in persistent)
        {
            if (call.Target is null) { yield return $"call '{call.MethodName}' has no target"; continue; }
            if (call.Mode == EventArgumentMode.Object && call.StaticArgument is null)
            {
                // A null reference fits any one-argument method taking a reference, as the call itself does.
                if (!MethodCaller.HasReferenceTakingMethod(call.Target.GetType(), call.MethodName))
                    yield return $"'{call.Target.GetType().Name}' has no method '{call.MethodName}' taking a reference";
                continue;
            }
            var argType = ArgumentTypeFor(call);
            if (MethodCaller.Resolve(call.Target.GetType(), call.MethodName, argType) is null)
                yield return $"'{call.Target.GetType().Name}' has no method '{call.MethodName}'{(argType is null ? "" : $" taking {argType.Name}")}";
        }
    }

    private Type? ArgumentTypeFor(PersistentCall call) => call.Mode switch
    {
        EventArgumentMode.None => null,
        EventArgumentMode.Dynamic => ArgumentType,
        EventArgumentMode.Bool => typeof(bool),
        EventArgumentMode.Int => typeof(int),
        EventArgumentMode.Float => typeof(float),
        EventArgumentMode.String => typeof(string),
        EventArgumentMode.Object => call.StaticArgument?.GetType() ?? typeof(EngineObject),
        _ => throw new NotImplementedException(call.Mode.ToString()),
    };

    protected void InvokePersistent(object? dynamicArgument)
    {
        foreach (var call in persistent.ToArray())
        {
            if (EngineObject.IsNone(call.Target)) continue;
            var arg = call.Mode switch
            {
                EventArgumentMode.None => null,
                EventArgumentMode.Dynamic => dynamicArgument,
                _ => call.StaticArgument,
            };
            var hasArg = call.Mode != EventArgumentMode.None;
            if (!MethodCaller.CallByName(call.Target!, call.MethodName, arg, hasArg))
                Log.Error($"Event call '{call.MethodName}' not found on '{call.Target!.Name}'", call.Target);
        }
    }

    internal void CopyPersistentFrom(EventListBase other, Func<EngineObject?, EngineObject?> remap)
    {
        persistent.Clear();
        foreach (var c in other.persistent)
        {
            var copy = c.Clone();
            copy.Target = remap(c.Target);
            if (copy.StaticArgument is EngineObject eo) copy.StaticArgument = remap(eo);
            persistent.Add(copy);
        }
    }
}
