namespace Orrery.ArtGen;

/// <summary>
/// The instruments of the house, as functions of time: a music-box tine, a brass bell, a soft pad
/// and a muffled wooden knock. Partials above the Nyquist limit are dropped so nothing aliases.
/// </summary>
public static class Voices
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>A plucked steel tine: clear fundamental, a brief metallic shimmer on top.</summary>
    public static Func<double, double> Tine(int rate, double freq, double decay)
    {
        (double Ratio, double Amp, double Decay)[] partials =
        [
            (1.0, 1.0, decay),
            (2.0, 0.28, decay * 0.45),
            (5.04, 0.16, Math.Min(0.15, decay * 0.3)),
            (9.1, 0.07, 0.045),
        ];
        return Additive(rate, freq, partials, 0.0015);
    }

    /// <summary>An inharmonic brass bell: the spectrum that reads as a chime.</summary>
    public static Func<double, double> Bell(int rate, double freq, double decay)
    {
        (double Ratio, double Amp, double Decay)[] partials =
        [
            (0.56, 0.55, decay * 1.2),
            (0.92, 0.35, decay * 0.9),
            (1.0, 1.0, decay),
            (1.19, 0.45, decay * 0.55),
            (1.71, 0.3, decay * 0.45),
            (2.0, 0.35, decay * 0.35),
            (2.74, 0.2, decay * 0.25),
            (3.76, 0.12, decay * 0.15),
            (4.07, 0.1, decay * 0.12),
        ];
        return Additive(rate, freq, partials, 0.001);
    }

    private static Func<double, double> Additive(int rate, double freq, (double Ratio, double Amp, double Decay)[] partials, double attack)
    {
        var audible = partials.Where(p => freq * p.Ratio < rate * 0.45).ToArray();
        return t =>
        {
            double s = 0;
            foreach (var p in audible)
            {
                s += p.Amp * Math.Exp(-t / p.Decay) * Math.Sin(TwoPi * freq * p.Ratio * t);
            }
            return s * Math.Min(1, t / attack);
        };
    }

    /// <summary>
    /// One cycle of a soft saw: the first harmonics with a steep roll-off, read as a wavetable so
    /// long pads stay cheap.
    /// </summary>
    public static float[] SoftSawTable(int harmonics, double rollOff)
    {
        const int size = 4096;
        var table = new float[size + 1];
        for (int i = 0; i <= size; i++)
        {
            double phase = TwoPi * i / size;
            double s = 0;
            for (int n = 1; n <= harmonics; n++)
            {
                s += Math.Exp(-(n - 1) / rollOff) / n * Math.Sin(n * phase);
            }
            table[i] = (float)s;
        }
        return table;
    }

    public static double ReadTable(float[] table, double phase)
    {
        int size = table.Length - 1;
        double p = (phase - Math.Floor(phase)) * size;
        int i = (int)p;
        double f = p - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
