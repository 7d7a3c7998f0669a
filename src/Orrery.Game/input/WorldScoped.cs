using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>
/// A class-wide value that belongs to the world that set it. A new world (every test, a restart
/// of the engine in the same process) sees none, so a bar or a processor of a world that is gone
/// can never answer for the next one.
/// </summary>
internal sealed class WorldScoped<T> where T : class
{
    private World? _world;
    private T? _value;

    public T? Value
    {
        get => _world is not null && ReferenceEquals(_world, World.Current) ? _value : null;
        set
        {
            _world = World.Current;
            _value = value;
        }
    }

    /// <summary>The value of the current world, created on first use.</summary>
    public T GetOrCreate(Func<T> create)
    {
        var v = Value;
        if (v is not null) return v;
        v = create();
        Value = v;
        return v;
    }
}
