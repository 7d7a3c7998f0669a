namespace Orrery.Engine.Audio;

/// <summary>Conversions between mixer decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>At or below this level a mixer parameter silences its group.</summary>
    public const float Silence = -80f;

    /// <summary>10^(dB/20); 0 at or below <see cref="Silence"/>.</summary>
    public static float ToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>20·log10 of a linear volume clamped to [0.0001, 1]: 1 → 0 dB, 0.5 → about −6.02 dB, 0 → −80 dB.</summary>
    public static float FromGain(float gain)
    {
        if (float.IsNaN(gain)) gain = 0f;
        return 20f * MathF.Log10(Math.Clamp(gain, 0.0001f, 1f));
    }
}
