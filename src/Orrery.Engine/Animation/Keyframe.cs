namespace Orrery.Engine.Animation;

/// <summary>One key of a float curve: a value at a time in seconds from the clip's start.</summary>
public sealed class Keyframe
{
    public float time;
    public float value;

    public Keyframe() { }

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
    }

    public override string ToString() => FormattableString.Invariant($"{time}s: {value}");
}
