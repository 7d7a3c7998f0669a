namespace Orrery.Game.Util;

/// <summary>A chosen sub-range inside an allowed range, edited as one group in scene data.</summary>
public class RangeFloat
{
    public float rangeMinValue = -1f;
    public float rangeMaxValue = 1f;
    public float valueMin = -0.5f;
    public float valueMax = 0.5f;

    public float Range => MathF.Abs(valueMax - valueMin);

    public float MaxRange => MathF.Abs(rangeMinValue - rangeMaxValue);

    /// <summary>Marks a field whose allowed range is fixed in the editing tool; no effect in the running game.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ConstRangeAttribute : Attribute
    {
    }
}
