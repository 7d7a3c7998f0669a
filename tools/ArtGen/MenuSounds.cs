namespace Orrery.ArtGen;

/// <summary>
/// The sounds of the menu and the tutorial: a question opening, a tutorial step reached, an item
/// flying into the bar. Each has its own seed, as the other effects do, so changing one never
/// changes another.
/// </summary>
public static class MenuSounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>A question opens (New game over a save, the tutorial's offer): a soft low-high pair of brass tines.</summary>
    public static float[] PanelOpen()
    {
        var buf = Signal.Buffer(Rate, 0.9);
        Signal.Mix(buf, Rate, 0.0, 0.8, Voices.Tine(Rate, Voices.MidiToHz(74), 0.32), 0.3); // D5
        Signal.Mix(buf, Rate, 0.08, 0.8, Voices.Tine(Rate, Voices.MidiToHz(81), 0.3), 0.26); // A5
        Signal.Mix(buf, Rate, 0.08, 0.7, Voices.Bell(Rate, Voices.MidiToHz(69), 0.25), 0.06);
        var lp = Biquad.LowPass(Rate, 4800);
        lp.ProcessInPlace(buf);
        Signal.AddRoom(buf, Rate, 0.18, 0.72);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.15);
    }

    /// <summary>A tutorial step reached: three quick rising tines, lighter than the success chime.</summary>
    public static float[] TutorStep()
    {
        var buf = Signal.Buffer(Rate, 0.9);
        int[] notes = [79, 83, 86]; // G5 B5 D6
        for (int i = 0; i < notes.Length; i++)
        {
            Signal.Mix(buf, Rate, i * 0.07, 0.6, Voices.Tine(Rate, Voices.MidiToHz(notes[i]), 0.25), 0.24);
        }
        Signal.AddRoom(buf, Rate, 0.2, 0.75);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.15);
    }

    /// <summary>An item flying into the bar: a soft airy whoosh that rises and falls over the flight.</summary>
    public static float[] ItemFly()
    {
        var rng = new Rng(1201);
        const double length = 0.95;
        var buf = Signal.Buffer(Rate, length);
        var noise = Signal.Noise(rng, buf.Length);
        var band = Biquad.BandPass(Rate, 900, 0.9);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // two swells: out of the room to the centre, from the centre into the bar
            double env = 0.7 * Signal.Swell(t, 0.08, 0.05, 0.14) + Signal.Swell(t - 0.72, 0.08, 0.02, 0.13);
            buf[i] = (float)(band.Process(noise[i]) * env);
        }
        var lp = Biquad.LowPass(Rate, 3000);
        lp.ProcessInPlace(buf);
        return Signal.Finish(buf, Rate, -12, 0.005, 0.05);
    }
}
