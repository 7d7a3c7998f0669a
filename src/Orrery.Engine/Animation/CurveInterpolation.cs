namespace Orrery.Engine.Animation;

/// <summary>How a property curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line from one key's value to the next.</summary>
    Linear = 0,

    /// <summary>Holds each key's value until the next key (flip-book steps, on/off flags).</summary>
    Constant = 1,
}
