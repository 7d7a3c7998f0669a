namespace Orrery.Engine.Animation;

/// <summary>The current state of an animator as callbacks and callers see it.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        _name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    private readonly string? _name;

    /// <summary>The state's name; empty when the animator is in no state.</summary>
    public string Name => _name ?? "";

    /// <summary>Played fraction of the clip: the whole part counts the passes of a looping state.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }
    public float Speed { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => FormattableString.Invariant($"{Name} @ {NormalizedTime:0.###}");
}
