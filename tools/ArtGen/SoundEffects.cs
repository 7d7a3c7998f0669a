namespace Orrery.ArtGen;

/// <summary>
/// The interface and world sounds. Each one has its own fixed seed, so changing one effect never
/// changes the noise of another.
/// </summary>
public static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>A small brass switch: a bright tick with a hint of wooden body.</summary>
    public static float[] Click()
    {
        var rng = new Rng(101);
        var buf = Signal.Buffer(Rate, 0.09);
        var tick = Signal.Noise(rng, (int)(Rate * 0.012));
        var bp = Biquad.BandPass(Rate, 3200, 1.2);
        Signal.Ring(tick, bp, Rate, 0.0018);
        Signal.MixBuffer(buf, tick, 0, 1.6);
        Signal.Mix(buf, Rate, 0, 0.06, t => Math.Sin(2 * Math.PI * 1850 * t) * Signal.Perc(t, 0.0005, 0.006), 0.35);
        Signal.Mix(buf, Rate, 0, 0.08, t => Math.Sin(2 * Math.PI * (420 - 900 * t) * t) * Signal.Perc(t, 0.001, 0.014), 0.45);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.01);
    }

    /// <summary>Picking something up: a quick rising "pop" that lands on two little tines.</summary>
    public static float[] PickUp()
    {
        var buf = Signal.Buffer(Rate, 0.6);
        Signal.Mix(buf, Rate, 0, 0.14, t =>
        {
            double f = 380 + 900 * (t / 0.14) * (t / 0.14);
            return Math.Sin(2 * Math.PI * f * t) * Signal.Swell(t, 0.01, 0.06, 0.07);
        }, 0.45);
        Signal.Mix(buf, Rate, 0.07, 0.5, Voices.Tine(Rate, Voices.MidiToHz(88), 0.22), 0.35); // E6
        Signal.Mix(buf, Rate, 0.14, 0.46, Voices.Tine(Rate, Voices.MidiToHz(95), 0.2), 0.3);  // B6
        return Signal.Finish(buf, Rate, -3, 0.002, 0.05);
    }

    /// <summary>Two parts snapping together, then a warm two-note chime.</summary>
    public static float[] Combine()
    {
        var rng = new Rng(303);
        var buf = Signal.Buffer(Rate, 1.1);
        foreach ((double at, double pitch) in new[] { (0.0, 2300.0), (0.085, 1750.0) })
        {
            var n = Signal.Noise(rng, (int)(Rate * 0.02));
            var bp = Biquad.BandPass(Rate, pitch * 1.6, 2.0);
            Signal.Ring(n, bp, Rate, 0.003);
            Signal.MixBuffer(buf, n, (int)(at * Rate), 1.2);
            Signal.Mix(buf, Rate, at, 0.2, Voices.Bell(Rate, pitch, 0.05), 0.18);
        }
        Signal.Mix(buf, Rate, 0.19, 0.9, Voices.Tine(Rate, Voices.MidiToHz(72), 0.45), 0.4); // C5
        Signal.Mix(buf, Rate, 0.27, 0.83, Voices.Tine(Rate, Voices.MidiToHz(79), 0.42), 0.34); // G5
        Signal.Mix(buf, Rate, 0.27, 0.83, Voices.Tine(Rate, Voices.MidiToHz(84), 0.3), 0.12); // C6
        Signal.AddRoom(buf, Rate, 0.18, 0.75);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.08);
    }

    /// <summary>The latch, a creaking hinge that wanders in pitch, and the door settling.</summary>
    public static float[] DoorOpen()
    {
        var rng = new Rng(404);
        var buf = Signal.Buffer(Rate, 1.75);
        AddLatch(buf, rng, 0.0, 0.7);

        // Stick-slip: the hinge releases in tiny pulses whose rate is the creak's pitch.
        var creak = Signal.Buffer(Rate, 1.0);
        double phase = 0;
        for (int i = 0; i < creak.Length; i++)
        {
            double t = (double)i / Rate;
            double pitch = 95 + 55 * Math.Sin(Math.PI * t / 1.0) + 18 * Math.Sin(2 * Math.PI * 3.1 * t) + 6 * rng.NextSigned();
            phase += pitch / Rate;
            if (phase >= 1)
            {
                phase -= 1;
                creak[i] += (float)(0.8 + 0.4 * rng.NextDouble());
            }
        }
        var body1 = Biquad.BandPass(Rate, 900, 3.5);
        var body2 = Biquad.BandPass(Rate, 1550, 4.5);
        var wood = Biquad.BandPass(Rate, 420, 2.0);
        for (int i = 0; i < creak.Length; i++)
        {
            double t = (double)i / Rate;
            double x = creak[i];
            double y = body1.Process(x) * 1.0 + body2.Process(x) * 0.6 + wood.Process(x) * 0.5;
            creak[i] = (float)(y * Signal.Swell(t, 0.12, 0.55, 0.33));
        }
        Signal.MixBuffer(buf, creak, (int)(0.12 * Rate), 1.0);

        // The door swings to rest: a soft, low wooden bump with a little air.
        double thud = 1.2;
        Signal.Mix(buf, Rate, thud, 0.45, t => Math.Sin(2 * Math.PI * (88 - 30 * t) * t) * Signal.Perc(t, 0.004, 0.09), 0.9);
        var air = Signal.Noise(rng, (int)(Rate * 0.3));
        var lp = Biquad.LowPass(Rate, 500);
        for (int i = 0; i < air.Length; i++)
        {
            air[i] = (float)(lp.Process(air[i]) * Signal.Perc((double)i / Rate, 0.003, 0.05));
        }
        Signal.MixBuffer(buf, air, (int)(thud * Rate), 0.9);
        Signal.AddRoom(buf, Rate, 0.12, 0.7);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.1);
    }

    /// <summary>Rattling a locked handle: metal clacks against the strike plate, a dull knock.</summary>
    public static float[] DoorLocked()
    {
        var rng = new Rng(505);
        var buf = Signal.Buffer(Rate, 0.62);
        double at = 0.0;
        for (int k = 0; k < 5; k++)
        {
            double strength = k % 2 == 0 ? 1.0 : 0.7;
            AddLatch(buf, rng, at, strength * (1 - 0.1 * k));
            at += rng.Range(0.055, 0.085);
        }
        Signal.Mix(buf, Rate, 0.01, 0.25, t => Math.Sin(2 * Math.PI * 130 * t) * Signal.Perc(t, 0.002, 0.05), 0.5);
        Signal.Mix(buf, Rate, 0.16, 0.25, t => Math.Sin(2 * Math.PI * 118 * t) * Signal.Perc(t, 0.002, 0.045), 0.35);
        Signal.AddRoom(buf, Rate, 0.1, 0.65);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.06);
    }

    /// <summary>A puzzle solved: a music-box arpeggio up to a held, shimmering chord.</summary>
    public static float[] Success()
    {
        var buf = Signal.Buffer(Rate, 2.4);
        int[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.11;
            Signal.Mix(buf, Rate, at, 2.2 - at, Voices.Tine(Rate, Voices.MidiToHz(notes[i]), i == notes.Length - 1 ? 0.9 : 0.5), 0.38);
        }
        Signal.Mix(buf, Rate, 0.33, 2.0, Voices.Tine(Rate, Voices.MidiToHz(88), 0.6), 0.16); // E6
        Signal.Mix(buf, Rate, 0.33, 2.0, Voices.Bell(Rate, Voices.MidiToHz(84), 0.7), 0.1);
        Signal.Mix(buf, Rate, 0.45, 1.9, Voices.Tine(Rate, Voices.MidiToHz(91), 0.45), 0.1); // G6
        Signal.AddRoom(buf, Rate, 0.25, 0.8);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.25);
    }

    /// <summary>"That won't work": two soft, falling, slightly hollow notes.</summary>
    public static float[] Refuse()
    {
        var buf = Signal.Buffer(Rate, 0.5);
        foreach ((double at, double note) in new[] { (0.0, 55.0), (0.13, 50.0) }) // G3, D3
        {
            double f = Voices.MidiToHz(note);
            Signal.Mix(buf, Rate, at, 0.35, t =>
                (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * 3 * f * t) * Math.Exp(-t / 0.03))
                * Signal.Perc(t, 0.006, 0.085), 0.5);
        }
        var lp = Biquad.LowPass(Rate, 1400);
        lp.ProcessInPlace(buf);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.04);
    }

    /// <summary>Turning a page: a dry rustle and the flick of the paper's edge.</summary>
    public static float[] Page()
    {
        var rng = new Rng(808);
        var buf = Signal.Buffer(Rate, 0.6);
        var n = Signal.Noise(rng, buf.Length);
        var bp = Biquad.BandPass(Rate, 3800, 0.7);
        var hp = Biquad.HighPass(Rate, 1200);
        double crackle = 0;
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            double env = 0.5 * Signal.Swell(t, 0.05, 0.08, 0.15) + 0.9 * Signal.Swell(t - 0.18, 0.02, 0.04, 0.22);
            // Paper crackles: occasional louder grains ride on the rustle.
            if (rng.NextDouble() < 0.004)
            {
                crackle = 1.0;
            }
            crackle *= 0.992;
            double x = bp.Process(n[i]) * (0.6 + crackle);
            n[i] = (float)(hp.Process(x) * env);
        }
        Signal.MixBuffer(buf, n, 0, 1);
        return Signal.Finish(buf, Rate, -4, 0.003, 0.05);
    }

    /// <summary>A latch or handle striking metal: a short bright burst over a ringing ping.</summary>
    private static void AddLatch(float[] buf, Rng rng, double at, double strength)
    {
        var n = Signal.Noise(rng, (int)(Rate * 0.03));
        var bp = Biquad.BandPass(Rate, rng.Range(2200, 2900), 1.6);
        Signal.Ring(n, bp, Rate, 0.004);
        Signal.MixBuffer(buf, n, (int)(at * Rate), 1.3 * strength);
        Signal.Mix(buf, Rate, at, 0.15, Voices.Bell(Rate, rng.Range(1250, 1550), 0.035), 0.22 * strength);
    }
}
