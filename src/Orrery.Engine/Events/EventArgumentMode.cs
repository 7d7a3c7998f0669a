namespace Orrery.Engine.Events;

/// <summary>What a designer-bound call passes to its method.</summary>
public enum EventArgumentMode
{
    /// <summary>The method takes no argument.</summary>
    None = 0,

    /// <summary>The event's own argument is passed through.</summary>
    Dynamic = 1,

    Bool = 2,
    Int = 3,
    Float = 4,
    String = 5,

    /// <summary>A scene object, component or asset reference.</summary>
    Object = 6,
}
