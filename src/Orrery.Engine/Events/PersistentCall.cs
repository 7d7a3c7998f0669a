using Orrery.Engine.Core;

namespace Orrery.Engine.Events;

/// <summary>One call bound in scene data: a target, a method name and the argument to pass.</summary>
public sealed class PersistentCall
{
    public EngineObject? Target { get; set; }
    public string MethodName { get; set; } = "";
    public EventArgumentMode Mode { get; set; }
    public object? StaticArgument { get; set; }

    public PersistentCall Clone() => (PersistentCall)MemberwiseClone();
}
