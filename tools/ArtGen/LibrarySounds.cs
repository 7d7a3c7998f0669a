namespace Orrery.ArtGen;

/// <summary>
/// The sounds of the Library: the wireless set (its hiss, the tone the hiss clears into, its hum,
/// a dial's ratchet), the fresco's stone tiles, the pyramid's turning tiles and the bookcase.
/// The set's four sounds loop without a seam: the game plays them together and only changes their
/// volumes, the noise at one minus the tuning and the tone at the tuning, so a player hears the
/// hiss clear into the tone as the dials come home. Each sound has its own seed.
/// </summary>
public static class LibrarySounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>The list ArtGen writes: file name, generator, rate.</summary>
    public static (string Name, Func<float[]> Make, int Rate)[] All =>
    [
        ("radio_noise", RadioNoise, Rate),
        ("radio_tone", RadioTone, Rate),
        ("radio_hum", RadioHum, Rate),
        ("knob_turn", KnobTurn, Rate),
        ("radio_catch", RadioCatch, Rate),
        ("radio_drawer", RadioDrawer, Rate),
        ("fresco_press", FrescoPress, Rate),
        ("fresco_tile_out", FrescoTileOut, Rate),
        ("fresco_tile_in", FrescoTileIn, Rate),
        ("fresco_open", FrescoOpen, Rate),
        ("pyramid_flip", PyramidFlip, Rate),
        ("pyramid_open", PyramidOpen, Rate),
        ("book_pick", BookPick, Rate),
        ("book_thud", BookThud, Rate),
        ("sign_chime", SignChime, Rate),
        ("bookcase_open", BookcaseOpen, Rate),
    ];

    // ---- the wireless set ----

    /// <summary>Two seconds of the detuned set, looping: a band of hiss that breathes, with crackles in it.</summary>
    public static float[] RadioNoise()
    {
        var rng = new Rng(1601);
        const double length = 2.0, fade = 0.25;
        var buf = Signal.Buffer(Rate, length + fade);
        var hiss = Signal.Noise(rng, buf.Length);
        var hp = Biquad.HighPass(Rate, 700);
        var lp = Biquad.LowPass(Rate, 6200);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // The hiss swells and sinks as if the air itself were moving, a whole number of times per loop.
            double breath = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 1.5 * t) * Math.Sin(2 * Math.PI * 0.5 * t + 0.6);
            buf[i] = (float)(lp.Process(hp.Process(hiss[i])) * breath);
        }
        // Crackles: short sharp pops at uneven times.
        for (int k = 0; k < 34; k++)
        {
            double at = rng.Range(0, length + fade);
            double gain = rng.Range(0.4, 1.3);
            var pop = Signal.Noise(rng, (int)(Rate * 0.004));
            for (int i = 0; i < pop.Length; i++)
            {
                pop[i] = (float)(pop[i] * Math.Exp(-i / (Rate * 0.0006)));
            }
            Signal.MixBuffer(buf, pop, (int)(at * Rate), gain);
        }
        // A faint whistle wandering under the hiss: another station's carrier.
        Signal.Mix(buf, Rate, 0, length + fade, t => Math.Sin(2 * Math.PI * (1350 * t + 60 * Math.Sin(2 * Math.PI * 0.5 * t) / (2 * Math.PI * 0.5))), 0.05);
        // No DC filter here: its start-up would leave a step at the seam, and band-passed noise has no offset.
        var loop = MakeLoop(buf, length, fade);
        Signal.Normalize(loop, -4);
        return loop;
    }

    /// <summary>Two seconds of the station found, looping: a clear, gently wavering tone with a soft octave under it.</summary>
    public static float[] RadioTone()
    {
        var buf = Signal.Buffer(Rate, 2.0);
        // Every rate below is a whole number of cycles in two seconds, so the loop closes on itself.
        Signal.Mix(buf, Rate, 0, 2.0, t =>
        {
            double vibrato = 0.004 * Math.Sin(2 * Math.PI * 5 * t);
            double phase = 2 * Math.PI * 523 * t + 523 * vibrato / 5;
            double tremolo = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 2 * t);
            return tremolo * (Math.Sin(phase) + 0.22 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase) + 0.35 * Math.Sin(phase / 2));
        });
        // Quieter at its peak than the hiss: a pure tone carries, the hiss spreads its energy thin.
        Signal.Normalize(buf, -11);
        return buf;
    }

    /// <summary>Two seconds of the set's valves warming, looping: a low mains hum with a buzz in it.</summary>
    public static float[] RadioHum()
    {
        var buf = Signal.Buffer(Rate, 2.0);
        Signal.Mix(buf, Rate, 0, 2.0, t =>
            Math.Sin(2 * Math.PI * 50 * t) + 0.5 * Math.Sin(2 * Math.PI * 100 * t) + 0.25 * Math.Sin(2 * Math.PI * 150 * t)
            + 0.08 * Math.Sin(2 * Math.PI * 250 * t) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 1 * t)));
        Signal.Normalize(buf, -14);
        return buf;
    }

    /// <summary>One second of a dial turning, looping: fourteen ratchet ticks over a dry rub.</summary>
    public static float[] KnobTurn()
    {
        var rng = new Rng(1604);
        var buf = Signal.Buffer(Rate, 1.0);
        for (int k = 0; k < 14; k++)
        {
            double at = k / 14.0 + rng.Range(-0.006, 0.006);
            var tick = Signal.Noise(rng, (int)(Rate * 0.01));
            var bp = Biquad.BandPass(Rate, 2600 + rng.Range(-300, 300), 1.6);
            Signal.Ring(tick, bp, Rate, 0.0014);
            Signal.MixBuffer(buf, tick, (int)(at * Rate), rng.Range(0.8, 1.1), wrap: true);
            Signal.Mix(buf, Rate, at, 0.03, t => Math.Sin(2 * Math.PI * 900 * t) * Signal.Perc(t, 0.0005, 0.004), 0.12, wrap: true);
        }
        var rub = Signal.Noise(rng, (int)(Rate * 1.2));
        var lp = Biquad.LowPass(Rate, 900);
        var hp = Biquad.HighPass(Rate, 120);
        for (int i = 0; i < rub.Length; i++)
        {
            rub[i] = (float)hp.Process(lp.Process(rub[i]));
        }
        Signal.MixBuffer(buf, MakeLoop(rub, 1.0, 0.2), 0, 0.25);
        Signal.Normalize(buf, -6);
        return buf;
    }

    /// <summary>The brass catch dropping over the dials: a metal slide and a firm clack.</summary>
    public static float[] RadioCatch()
    {
        var rng = new Rng(1605);
        var buf = Signal.Buffer(Rate, 0.5);
        var slide = Signal.Noise(rng, (int)(Rate * 0.12));
        var bp = Biquad.BandPass(Rate, 4200, 1.0);
        for (int i = 0; i < slide.Length; i++)
        {
            double t = (double)i / Rate;
            slide[i] = (float)(bp.Process(slide[i]) * Signal.Swell(t, 0.03, 0.05, 0.04));
        }
        Signal.MixBuffer(buf, slide, 0, 0.5);
        AddKnock(buf, rng, 0.12, 1800, 1.0);
        Signal.Mix(buf, Rate, 0.12, 0.35, Voices.Bell(Rate, 1240, 0.06), 0.25);
        return Signal.Finish(buf, Rate, -3, 0, 0.03);
    }

    /// <summary>A drawer springing out of the set's plinth: a short wooden rumble and a bump.</summary>
    public static float[] RadioDrawer()
    {
        var rng = new Rng(1606);
        var buf = Signal.Buffer(Rate, 0.6);
        AddRumble(buf, rng, 0.0, 0.3, 420, 0.7);
        AddKnock(buf, rng, 0.3, 260, 1.0);
        return Signal.Finish(buf, Rate, -3, 0.002, 0.05);
    }

    // ---- the fresco ----

    /// <summary>A brass stud of the fresco's frame pressed home.</summary>
    public static float[] FrescoPress()
    {
        var rng = new Rng(1607);
        var buf = Signal.Buffer(Rate, 0.2);
        AddKnock(buf, rng, 0.0, 1400, 0.7);
        Signal.Mix(buf, Rate, 0.0, 0.15, Voices.Bell(Rate, 1760, 0.03), 0.15);
        return Signal.Finish(buf, Rate, -4, 0, 0.02);
    }

    /// <summary>A fresco tile sliding out of its slot: dry stone on stone, rising.</summary>
    public static float[] FrescoTileOut()
    {
        var rng = new Rng(1608);
        var buf = Signal.Buffer(Rate, 0.28);
        AddScrape(buf, rng, 0.0, 0.24, 900, 2200);
        return Signal.Finish(buf, Rate, -5, 0.004, 0.04);
    }

    /// <summary>A fresco tile sliding into its slot, settling with a soft knock.</summary>
    public static float[] FrescoTileIn()
    {
        var rng = new Rng(1609);
        var buf = Signal.Buffer(Rate, 0.34);
        AddScrape(buf, rng, 0.0, 0.2, 2000, 1000);
        AddKnock(buf, rng, 0.2, 520, 0.8);
        return Signal.Finish(buf, Rate, -5, 0.004, 0.04);
    }

    /// <summary>The painted sun swinging open: a stone hinge grinding, then a clear chime.</summary>
    public static float[] FrescoOpen()
    {
        var rng = new Rng(1610);
        var buf = Signal.Buffer(Rate, 1.3);
        AddScrape(buf, rng, 0.0, 0.5, 500, 300);
        AddKnock(buf, rng, 0.5, 300, 0.9);
        Signal.Mix(buf, Rate, 0.55, 0.75, Voices.Tine(Rate, Voices.MidiToHz(84), 0.4), 0.3);
        Signal.Mix(buf, Rate, 0.65, 0.65, Voices.Tine(Rate, Voices.MidiToHz(91), 0.35), 0.22);
        Signal.AddRoom(buf, Rate, 0.2, 0.75);
        return Signal.Finish(buf, Rate, -3, 0.002, 0.1);
    }

    // ---- the pyramid ----

    /// <summary>Tiles of the pyramid turning over: a soft whoosh and a clack as they land on their other face.</summary>
    public static float[] PyramidFlip()
    {
        var rng = new Rng(1611);
        var buf = Signal.Buffer(Rate, 0.62);
        var air = Signal.Noise(rng, (int)(Rate * 0.45));
        var bp = Biquad.BandPass(Rate, 1200, 0.8);
        for (int i = 0; i < air.Length; i++)
        {
            double t = (double)i / Rate;
            air[i] = (float)(bp.Process(air[i]) * Signal.Swell(t, 0.2, 0.05, 0.2));
        }
        Signal.MixBuffer(buf, air, 0, 0.5);
        AddKnock(buf, rng, 0.48, 700, 0.9);
        AddKnock(buf, rng, 0.5, 900, 0.5);
        return Signal.Finish(buf, Rate, -4, 0.004, 0.04);
    }

    /// <summary>The pyramid's front swinging down on a stone hinge.</summary>
    public static float[] PyramidOpen()
    {
        var rng = new Rng(1612);
        var buf = Signal.Buffer(Rate, 1.1);
        AddRumble(buf, rng, 0.0, 0.7, 180, 0.9);
        AddScrape(buf, rng, 0.1, 0.5, 700, 400);
        AddKnock(buf, rng, 0.72, 200, 1.0);
        Signal.AddRoom(buf, Rate, 0.15, 0.7);
        return Signal.Finish(buf, Rate, -3, 0.004, 0.08);
    }

    // ---- the bookcase ----

    /// <summary>A book taken hold of: leather sliding on wood.</summary>
    public static float[] BookPick()
    {
        var rng = new Rng(1613);
        var buf = Signal.Buffer(Rate, 0.3);
        AddScrape(buf, rng, 0.0, 0.22, 2600, 1600);
        return Signal.Finish(buf, Rate, -5, 0.004, 0.04);
    }

    /// <summary>A book set back on the shelf: a muffled thud.</summary>
    public static float[] BookThud()
    {
        var rng = new Rng(1614);
        var buf = Signal.Buffer(Rate, 0.3);
        AddKnock(buf, rng, 0.0, 190, 1.0);
        AddKnock(buf, rng, 0.012, 420, 0.4);
        return Signal.Finish(buf, Rate, -4, 0, 0.04);
    }

    /// <summary>A lamp under the shelves lighting: one bright little chime.</summary>
    public static float[] SignChime()
    {
        var buf = Signal.Buffer(Rate, 0.9);
        Signal.Mix(buf, Rate, 0, 0.85, Voices.Tine(Rate, Voices.MidiToHz(93), 0.35), 0.4);
        Signal.Mix(buf, Rate, 0.05, 0.8, Voices.Bell(Rate, Voices.MidiToHz(100), 0.2), 0.12);
        Signal.AddRoom(buf, Rate, 0.18, 0.72);
        return Signal.Finish(buf, Rate, -5, 0, 0.08);
    }

    /// <summary>The bookcase swinging open: a latch in the wall, a long heavy rumble, the stop.</summary>
    public static float[] BookcaseOpen()
    {
        var rng = new Rng(1615);
        var buf = Signal.Buffer(Rate, 2.0);
        AddKnock(buf, rng, 0.0, 1500, 0.7);
        AddKnock(buf, rng, 0.05, 900, 0.5);
        AddRumble(buf, rng, 0.15, 1.4, 120, 1.0);
        AddScrape(buf, rng, 0.2, 1.2, 300, 520);
        AddKnock(buf, rng, 1.55, 140, 1.0);
        Signal.AddRoom(buf, Rate, 0.25, 0.78);
        return Signal.Finish(buf, Rate, -3, 0.004, 0.15);
    }

    // ---- pieces ----

    /// <summary>A short damped knock of wood or stone at <paramref name="pitch"/>.</summary>
    private static void AddKnock(float[] buf, Rng rng, double at, double pitch, double gain)
    {
        Signal.Mix(buf, Rate, at, 0.12, t => Math.Sin(2 * Math.PI * pitch * t) * Signal.Perc(t, 0.0008, 0.018), 0.7 * gain);
        var n = Signal.Noise(rng, (int)(Rate * 0.02));
        var bp = Biquad.BandPass(Rate, pitch * 2.2, 1.4);
        Signal.Ring(n, bp, Rate, 0.003);
        Signal.MixBuffer(buf, n, (int)(at * Rate), 0.9 * gain);
    }

    /// <summary>Grainy friction whose brightness glides from one band to another.</summary>
    private static void AddScrape(float[] buf, Rng rng, double at, double duration, double fromHz, double toHz)
    {
        int count = (int)(duration * Rate);
        var n = Signal.Noise(rng, count);
        var lp = Biquad.LowPass(Rate, 6000);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            double u = t / duration;
            double centre = fromHz + (toHz - fromHz) * u;
            // A grain every few milliseconds: friction is a stream of tiny catches.
            double grain = 0.55 + 0.45 * Math.Abs(Math.Sin(2 * Math.PI * centre / 40 * t));
            n[i] = (float)(lp.Process(n[i]) * grain * Signal.Swell(t, duration * 0.2, duration * 0.5, duration * 0.3));
        }
        var bp = Biquad.BandPass(Rate, (fromHz + toHz) / 2, 0.9);
        bp.ProcessInPlace(n);
        Signal.MixBuffer(buf, n, (int)(at * Rate), 0.8);
    }

    /// <summary>Low, uneven rumble of something heavy moving.</summary>
    private static void AddRumble(float[] buf, Rng rng, double at, double duration, double pitch, double gain)
    {
        int count = (int)(duration * Rate);
        var n = Signal.Noise(rng, count);
        var lp = Biquad.LowPass(Rate, pitch * 3);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            n[i] = (float)(lp.Process(n[i]) * Signal.Swell(t, duration * 0.15, duration * 0.55, duration * 0.3));
        }
        Signal.MixBuffer(buf, n, (int)(at * Rate), 1.4 * gain);
        Signal.Mix(buf, Rate, at, duration, t => Math.Sin(2 * Math.PI * pitch * t + 2 * Math.Sin(2 * Math.PI * 7 * t)) * Signal.Swell(t, duration * 0.15, duration * 0.55, duration * 0.3), 0.25 * gain);
    }

    /// <summary>Closes a loop: the last <paramref name="fade"/> seconds are blended into the first, so the end flows into the start.</summary>
    private static float[] MakeLoop(float[] buf, double length, double fade)
    {
        int n = (int)Math.Round(length * Rate);
        int x = (int)Math.Round(fade * Rate);
        var loop = new float[n];
        Array.Copy(buf, loop, n);
        for (int i = 0; i < x && n + i < buf.Length; i++)
        {
            double w = (double)i / x;
            loop[i] = (float)(loop[i] * w + buf[n + i] * (1 - w));
        }
        return loop;
    }
}
