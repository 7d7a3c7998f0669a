/*
 * Produces only the echo of a signal, one sample per call, leaving the caller to add the dry
 * sound. Each input feeds the combs side by side, and their average runs through the all-passes in
 * turn. The filters remember past samples, so feed them in order and use a new instance for each
 * sound.
 */
namespace Orrery.ArtGen;

/// <summary>
/// A small mono room: parallel damped comb filters into series all-passes. Enough to put the
/// music box and chimes in a wooden house without smearing them.
/// </summary>
public sealed class Reverb
{
    private readonly Comb[] combs;
    private readonly AllPass[] allPasses;

    public Reverb(int rate, double feedback = 0.82, double damping = 0.3)
    {
        // Delays are given in samples at 44.1 kHz; at 22050 Hz 1557 becomes 778, still about 35
        // ms.
        double scale = rate / 44100.0;
        int[] combTimes = [1557, 1617, 1491, 1422, 1277, 1356];
        int[] allPassTimes = [556, 441, 341];
        combs = combTimes.Select(t => new Comb((int)(t * scale), feedback, damping)).ToArray();
        allPasses = allPassTimes.Select(t => new AllPass((int)(t * scale))).ToArray();
    }

    public double Process(double input)
    {
        double sum = 0;
        foreach (Comb c in combs)
        {
            sum += c.Process(input);
        }
        sum /= combs.Length;
        foreach (AllPass a in allPasses)
        {
            sum = a.Process(sum);
        }
        return sum;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] buffer = new double[length];
        private int index;
        private double filtered;

        public double Process(double input)
        {
            double output = buffer[index];
            // Averaging inside the loop makes high tones die sooner. Feedback must stay below 1
            // for the echo to fade.
            filtered = output * (1 - damping) + filtered * damping;
            buffer[index] = input + filtered * feedback;
            index = (index + 1) % buffer.Length;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] buffer = new double[length];
        private int index;

        public double Process(double input)
        {
            double delayed = buffer[index];
            // A single 1 comes out as -1, then 1, 0.5 and 0.25, one buffer length apart.
            double output = delayed - input;
            buffer[index] = input + delayed * 0.5;
            index = (index + 1) % buffer.Length;
            return output;
        }
    }
}
