namespace Orrery.ArtGen;

/// <summary>Buffers and the few operations every sound is built from.</summary>
public static class Signal
{
    public static float[] Buffer(int rate, double seconds) => new float[(int)Math.Round(rate * seconds)];

    /// <summary>
    /// Adds <paramref name="voice"/> (a function of the time since its start) for
    /// <paramref name="duration"/> seconds from <paramref name="start"/>. With
    /// <paramref name="wrap"/> the part past the end continues at the beginning, which is what
    /// makes a loop seamless: a note held over the seam sounds on both sides of it.
    /// </summary>
    public static void Mix(float[] dst, int rate, double start, double duration, Func<double, double> voice, double gain = 1, bool wrap = false)
    {
        int first = (int)Math.Round(start * rate);
        int count = (int)Math.Round(duration * rate);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap)
            {
                at = ((at % dst.Length) + dst.Length) % dst.Length;
            }
            else if (at < 0 || at >= dst.Length)
            {
                continue;
            }
            dst[at] += (float)(voice((double)i / rate) * gain);
        }
    }

    public static void MixBuffer(float[] dst, float[] src, int offset, double gain = 1, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int at = offset + i;
            if (wrap)
            {
                at = ((at % dst.Length) + dst.Length) % dst.Length;
            }
            else if (at < 0 || at >= dst.Length)
            {
                continue;
            }
            dst[at] += (float)(src[i] * gain);
        }
    }

    public static float[] Noise(Rng rng, int length)
    {
        var n = new float[length];
        for (int i = 0; i < length; i++)
        {
            n[i] = (float)rng.NextSigned();
        }
        return n;
    }

    /// <summary>Attack-then-exponential-decay envelope.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Smooth rise and fall over a span, zero outside it.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t < attack)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        }
        t -= attack;
        if (t < hold)
        {
            return 1;
        }
        t -= hold;
        return t < release ? 0.5 + 0.5 * Math.Cos(Math.PI * t / release) : 0;
    }

    public static double Peak(float[] buffer)
    {
        double peak = 0;
        foreach (float s in buffer)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    public static double Rms(float[] buffer)
    {
        double sum = 0;
        foreach (float s in buffer)
        {
            sum += (double)s * s;
        }
        return Math.Sqrt(sum / Math.Max(1, buffer.Length));
    }

    public static double ToDb(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    public static void Normalize(float[] buffer, double peakDb)
    {
        double peak = Peak(buffer);
        if (peak <= 0)
        {
            return;
        }
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(buffer[i] * gain);
        }
    }

    /// <summary>Short fades so an effect never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buffer, int rate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(buffer.Length, (int)(inSeconds * rate));
        for (int i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (float)i / fadeIn;
        }
        int fadeOut = Math.Min(buffer.Length, (int)(outSeconds * rate));
        for (int i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
        }
    }

    /// <summary>Removes any constant offset, which filters and asymmetric envelopes leave behind.</summary>
    public static void RemoveDc(float[] buffer, int rate)
    {
        var hp = Biquad.HighPass(rate, 25);
        hp.ProcessInPlace(buffer);
    }

    /// <summary>
    /// A burst of noise shaped into a struck sound in place: through the filter, dying away with
    /// the time constant <paramref name="decay"/> (seconds).
    /// </summary>
    public static void Ring(float[] burst, Biquad filter, int rate, double decay)
    {
        for (int i = 0; i < burst.Length; i++)
        {
            burst[i] = (float)(filter.Process(burst[i]) * Math.Exp(-i / (rate * decay)));
        }
    }

    /// <summary>A touch of the room's echo mixed into the sound: <paramref name="wet"/> of the reverb's tail.</summary>
    public static void AddRoom(float[] buffer, int rate, double wet, double feedback)
    {
        var reverb = new Reverb(rate, feedback, 0.35);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(buffer[i] + wet * reverb.Process(buffer[i]));
        }
    }

    /// <summary>An effect made ready to write: no offset, no click at either end, its peak at <paramref name="peakDb"/>.</summary>
    public static float[] Finish(float[] buffer, int rate, double peakDb, double fadeIn, double fadeOut)
    {
        RemoveDc(buffer, rate);
        FadeEdges(buffer, rate, fadeIn, fadeOut);
        Normalize(buffer, peakDb);
        return buffer;
    }
}
