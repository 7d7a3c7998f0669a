/*
 * Filters a signal one sample at a time. A factory method works out raw coefficients with the help
 * of Prepare, the constructor scales them, and Process applies them. The object remembers the last
 * two inputs and outputs, so each signal needs its own instance and its samples must come in
 * order.
 */
namespace Orrery.ArtGen;

/// <summary>Second-order filter with the usual cookbook coefficient formulas.</summary>
public sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    /// <summary>
    /// Dividing by a0 here saves Process a division on every sample.
    /// </summary>
    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0;
        this.b1 = b1 / a0;
        this.b2 = b2 / a0;
        this.a1 = a1 / a0;
        this.a2 = a2 / a0;
    }

    public static Biquad LowPass(int rate, double freq, double q = 0.7071)
    {
        (double cos, double alpha) = Prepare(rate, freq, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(int rate, double freq, double q = 0.7071)
    {
        (double cos, double alpha) = Prepare(rate, freq, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with a peak gain of 1 at the centre frequency.</summary>
    public static Biquad BandPass(int rate, double freq, double q)
    {
        (double cos, double alpha) = Prepare(rate, freq, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (double Cos, double Alpha) Prepare(int rate, double freq, double q)
    {
        // Caps the frequency below half the rate: at 48000 the limit is 21600, so the sine stays
        // above zero for any positive frequency.
        double w = 2 * Math.PI * Math.Min(freq, rate * 0.45) / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value must be moved before the newer one is overwritten.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>
    /// The memory carries over between calls, so a long signal can be filtered in consecutive
    /// blocks.
    /// </summary>
    public void ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)Process(buffer[i]);
        }
    }
}
