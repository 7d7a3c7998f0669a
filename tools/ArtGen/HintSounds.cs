namespace Orrery.ArtGen;

/// <summary>
/// The sounds of hints and coins: a coin found, a hint given, coins paid. Each has its own seed,
/// as the other effects do, so changing one never changes another.
/// </summary>
public static class HintSounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>A coin picked up: a bright metallic clink, a second smaller one, a rising sparkle.</summary>
    public static float[] Coin()
    {
        var rng = new Rng(1101);
        var buf = Signal.Buffer(Rate, 0.9);
        foreach ((double at, double pitch, double gain) in new[] { (0.0, 2637.0, 0.5), (0.07, 3520.0, 0.32) }) // E7, A7
        {
            var n = Signal.Noise(rng, (int)(Rate * 0.006));
            var hp = Biquad.HighPass(Rate, 4000);
            Signal.Ring(n, hp, Rate, 0.0012);
            Signal.MixBuffer(buf, n, (int)(at * Rate), 0.9 * gain);
            Signal.Mix(buf, Rate, at, 0.5, Voices.Bell(Rate, pitch, 0.16), gain);
        }
        // the sparkle: three quick tines up a major triad
        int[] notes = [88, 92, 95]; // E6 G#6 B6
        for (int i = 0; i < notes.Length; i++)
        {
            Signal.Mix(buf, Rate, 0.14 + i * 0.06, 0.6, Voices.Tine(Rate, Voices.MidiToHz(notes[i]), 0.22), 0.22);
        }
        Signal.AddRoom(buf, Rate, 0.15, 0.7);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.08);
    }

    /// <summary>A hint given: a soft, warm two-note bell, as if a lamp were lit in the head.</summary>
    public static float[] Hint()
    {
        var buf = Signal.Buffer(Rate, 1.3);
        Signal.Mix(buf, Rate, 0.0, 1.2, Voices.Tine(Rate, Voices.MidiToHz(79), 0.5), 0.34); // G5
        Signal.Mix(buf, Rate, 0.12, 1.1, Voices.Tine(Rate, Voices.MidiToHz(86), 0.55), 0.3); // D6
        Signal.Mix(buf, Rate, 0.12, 1.1, Voices.Bell(Rate, Voices.MidiToHz(74), 0.45), 0.08);
        var lp = Biquad.LowPass(Rate, 5200);
        lp.ProcessInPlace(buf);
        Signal.AddRoom(buf, Rate, 0.22, 0.78);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.2);
    }
}
