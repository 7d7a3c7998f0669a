namespace Orrery.ArtGen;

/// <summary>
/// The sounds of the Observatory, the Orrery Chamber, the Hall's clock and the ending: the
/// telescope's rings, the iron lock and door, the memory tiles and their gauge, the orrery's rings,
/// planets and gear, the clock's keys and chime, and the finale. Each has its own seed.
/// </summary>
public static class ObservatorySounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>The generators, by file name, for the tool's list.</summary>
    public static (string Name, Func<float[]> Make, int Rate)[] All =>
    [
        ("scope_whirr", ScopeWhirr, Rate),
        ("scope_shimmer", ScopeShimmer, Rate),
        ("scope_tap", ScopeTap, Rate),
        ("pair_chime", PairChime, Rate),
        ("lock_select", LockSelect, Rate),
        ("lock_turn", LockTurn, Rate),
        ("iron_door", IronDoor, Rate),
        ("tile_flip", TileFlip, Rate),
        ("gauge_tick", GaugeTick, Rate),
        ("wrong_buzz", WrongBuzz, Rate),
        ("reshuffle", Reshuffle, Rate),
        ("ring_swap", RingSwap, Rate),
        ("orrery_fit", OrreryFit, Rate),
        ("gear_fit", GearFit, Rate),
        ("orrery_turn", OrreryTurn, Rate),
        ("clock_key", ClockKey, Rate),
        ("clock_tick", ClockTick, Rate),
        ("clock_chime", ClockChime, Rate),
        ("finale", Finale, Rate),
    ];

    /// <summary>The telescope's rings racing in the dark: geared whirring that rises and falls.</summary>
    public static float[] ScopeWhirr()
    {
        var rng = new Rng(2101);
        var buf = Signal.Buffer(Rate, 0.9);
        var n = Signal.Noise(rng, buf.Length);
        var bp = Biquad.BandPass(Rate, 900, 1.4);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            double teeth = 0.55 + 0.45 * Math.Sin(2 * Math.PI * (38 + 30 * t) * t);
            n[i] = (float)(bp.Process(n[i]) * teeth * Signal.Swell(t, 0.12, 0.45, 0.3));
        }
        Signal.MixBuffer(buf, n, 0, 1);
        Signal.Mix(buf, Rate, 0, 0.9, t => Math.Sin(2 * Math.PI * (180 + 60 * t) * t) * Signal.Swell(t, 0.12, 0.45, 0.3), 0.18);
        return Signal.Finish(buf, Rate, -6, 0.01, 0.05);
    }

    /// <summary>The planets coming into view: a soft glassy shimmer of high tines.</summary>
    public static float[] ScopeShimmer()
    {
        var buf = Signal.Buffer(Rate, 1.4);
        int[] notes = [84, 88, 91, 96, 91];
        for (int i = 0; i < notes.Length; i++)
        {
            Signal.Mix(buf, Rate, i * 0.07, 1.2, Voices.Tine(Rate, Voices.MidiToHz(notes[i]), 0.5), 0.2);
        }
        var lp = Biquad.LowPass(Rate, 6000);
        lp.ProcessInPlace(buf);
        Signal.AddRoom(buf, Rate, 0.3, 0.8);
        return Signal.Finish(buf, Rate, -8, 0.01, 0.2);
    }

    /// <summary>A place on a ring tapped: a small bright ping.</summary>
    public static float[] ScopeTap()
    {
        var buf = Signal.Buffer(Rate, 0.35);
        Signal.Mix(buf, Rate, 0, 0.3, Voices.Tine(Rate, Voices.MidiToHz(93), 0.12), 0.5);
        Signal.Mix(buf, Rate, 0, 0.05, t => Math.Sin(2 * Math.PI * 3200 * t) * Signal.Perc(t, 0.0005, 0.006), 0.2);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.05);
    }

    /// <summary>A pair found (on the telescope or the memory board): a warm two-note bell.</summary>
    public static float[] PairChime()
    {
        var buf = Signal.Buffer(Rate, 1.2);
        Signal.Mix(buf, Rate, 0.0, 1.1, Voices.Bell(Rate, Voices.MidiToHz(79), 0.4), 0.3); // G5
        Signal.Mix(buf, Rate, 0.09, 1.1, Voices.Bell(Rate, Voices.MidiToHz(84), 0.45), 0.3); // C6
        Signal.AddRoom(buf, Rate, 0.2, 0.75);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.15);
    }

    /// <summary>An iron sector chosen: a dull clank with a short ring.</summary>
    public static float[] LockSelect()
    {
        var rng = new Rng(2201);
        var buf = Signal.Buffer(Rate, 0.3);
        var n = Signal.Noise(rng, (int)(Rate * 0.02));
        var bp = Biquad.BandPass(Rate, 1500, 1.5);
        Signal.Ring(n, bp, Rate, 0.004);
        Signal.MixBuffer(buf, n, 0, 1.2);
        Signal.Mix(buf, Rate, 0, 0.28, Voices.Bell(Rate, 620, 0.06), 0.3);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.04);
    }

    /// <summary>Two iron sectors turning past each other: a grinding roll with detents.</summary>
    public static float[] LockTurn()
    {
        var rng = new Rng(2202);
        var buf = Signal.Buffer(Rate, 1.2);
        var n = Signal.Noise(rng, buf.Length);
        var bp = Biquad.BandPass(Rate, 420, 1.1);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell(t, 0.1, 0.8, 0.25) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 14 * t)));
        }
        Signal.MixBuffer(buf, n, 0, 1.4);
        for (double at = 0.1; at < 1.0; at += 0.16)
        {
            Signal.Mix(buf, Rate, at, 0.08, t => Math.Sin(2 * Math.PI * 1100 * t) * Signal.Perc(t, 0.0005, 0.01), 0.25);
        }
        return Signal.Finish(buf, Rate, -5, 0.01, 0.08);
    }

    /// <summary>The iron door to the chamber: the bolt thrown back, a deep hinge groan, the door settling.</summary>
    public static float[] IronDoor()
    {
        var rng = new Rng(2203);
        var buf = Signal.Buffer(Rate, 1.8);
        Signal.Mix(buf, Rate, 0.0, 0.3, Voices.Bell(Rate, 440, 0.08), 0.35);
        var n = Signal.Noise(rng, (int)(Rate * 0.04));
        var hp = Biquad.HighPass(Rate, 1500);
        Signal.Ring(n, hp, Rate, 0.006);
        Signal.MixBuffer(buf, n, 0, 0.9);
        Signal.Mix(buf, Rate, 0.2, 1.1, t =>
        {
            double f = 90 + 40 * Math.Sin(2 * Math.PI * 1.3 * t) + 30 * t;
            return (Math.Sin(2 * Math.PI * f * t) + 0.4 * Math.Sin(2 * Math.PI * 2.02 * f * t)) * Signal.Swell(t, 0.15, 0.6, 0.35);
        }, 0.35);
        Signal.Mix(buf, Rate, 1.35, 0.4, t => Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Signal.Perc(t, 0.003, 0.09), 0.6);
        Signal.AddRoom(buf, Rate, 0.25, 0.8);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.15);
    }

    /// <summary>A memory tile turning over: a light wooden flick.</summary>
    public static float[] TileFlip()
    {
        var rng = new Rng(2301);
        var buf = Signal.Buffer(Rate, 0.22);
        var n = Signal.Noise(rng, buf.Length);
        var bp = Biquad.BandPass(Rate, 2400, 0.9);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell(t, 0.02, 0.03, 0.08));
        }
        Signal.MixBuffer(buf, n, 0, 1);
        Signal.Mix(buf, Rate, 0.1, 0.1, t => Math.Sin(2 * Math.PI * 700 * t) * Signal.Perc(t, 0.001, 0.012), 0.35);
        return Signal.Finish(buf, Rate, -7, 0.002, 0.03);
    }

    /// <summary>The failure gauge's needle moving: a quick ratchet.</summary>
    public static float[] GaugeTick()
    {
        var buf = Signal.Buffer(Rate, 0.55);
        for (double at = 0; at < 0.5; at += 0.06)
        {
            Signal.Mix(buf, Rate, at, 0.04, t => Math.Sin(2 * Math.PI * 2600 * t) * Signal.Perc(t, 0.0003, 0.004), 0.4);
        }
        return Signal.Finish(buf, Rate, -9, 0.0, 0.02);
    }

    /// <summary>A wrong pair: a low, short double buzz.</summary>
    public static float[] WrongBuzz()
    {
        var buf = Signal.Buffer(Rate, 0.5);
        foreach (double at in new[] { 0.0, 0.2 })
        {
            Signal.Mix(buf, Rate, at, 0.16, t => (Math.Sin(2 * Math.PI * 140 * t) + 0.5 * Math.Sin(2 * Math.PI * 283 * t) + 0.25 * Math.Sin(2 * Math.PI * 427 * t)) * Signal.Swell(t, 0.01, 0.1, 0.05), 0.4);
        }
        var lp = Biquad.LowPass(Rate, 1800);
        lp.ProcessInPlace(buf);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.03);
    }

    /// <summary>The board dealt again: tiles rattling as they are gathered and laid out.</summary>
    public static float[] Reshuffle()
    {
        var rng = new Rng(2302);
        var buf = Signal.Buffer(Rate, 1.0);
        for (int k = 0; k < 14; k++)
        {
            double at = 0.05 + k * 0.06 + rng.Range(-0.015, 0.015);
            var n = Signal.Noise(rng, (int)(Rate * 0.02));
            var bp = Biquad.BandPass(Rate, rng.Range(1600, 2800), 1.4);
            Signal.Ring(n, bp, Rate, 0.003);
            Signal.MixBuffer(buf, n, (int)(at * Rate), 0.6 + 0.4 * rng.NextDouble());
        }
        Signal.AddRoom(buf, Rate, 0.15, 0.7);
        return Signal.Finish(buf, Rate, -7, 0.0, 0.08);
    }

    /// <summary>A ring piece trading places: a brass ratchet click with a little ring.</summary>
    public static float[] RingSwap()
    {
        var rng = new Rng(2401);
        var buf = Signal.Buffer(Rate, 0.3);
        var n = Signal.Noise(rng, (int)(Rate * 0.012));
        var bp = Biquad.BandPass(Rate, 3400, 1.6);
        Signal.Ring(n, bp, Rate, 0.002);
        Signal.MixBuffer(buf, n, 0, 1.2);
        Signal.Mix(buf, Rate, 0.005, 0.25, Voices.Tine(Rate, Voices.MidiToHz(86), 0.08), 0.25);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.04);
    }

    /// <summary>A planet pressed onto its arm: a snug click and a bright note.</summary>
    public static float[] OrreryFit()
    {
        var rng = new Rng(2402);
        var buf = Signal.Buffer(Rate, 0.9);
        var n = Signal.Noise(rng, (int)(Rate * 0.02));
        var bp = Biquad.BandPass(Rate, 2000, 1.8);
        Signal.Ring(n, bp, Rate, 0.003);
        Signal.MixBuffer(buf, n, 0, 1.1);
        Signal.Mix(buf, Rate, 0.04, 0.8, Voices.Bell(Rate, Voices.MidiToHz(88), 0.3), 0.25);
        Signal.AddRoom(buf, Rate, 0.18, 0.72);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.1);
    }

    /// <summary>The gear meshing into the drive: teeth catching one after another, then a clunk.</summary>
    public static float[] GearFit()
    {
        var buf = Signal.Buffer(Rate, 0.9);
        for (int k = 0; k < 6; k++)
        {
            Signal.Mix(buf, Rate, k * 0.07, 0.05, t => Math.Sin(2 * Math.PI * (1900 - 120 * k) * t) * Signal.Perc(t, 0.0004, 0.006), 0.35);
        }
        Signal.Mix(buf, Rate, 0.45, 0.35, t => Math.Sin(2 * Math.PI * (160 - 60 * t) * t) * Signal.Perc(t, 0.002, 0.06), 0.6);
        Signal.Mix(buf, Rate, 0.45, 0.4, Voices.Bell(Rate, 520, 0.1), 0.2);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.08);
    }

    /// <summary>The orrery starting to turn: the clockwork winding up, ticking faster, a low hum.</summary>
    public static float[] OrreryTurn()
    {
        var buf = Signal.Buffer(Rate, 3.0);
        double at = 0.0, gap = 0.22;
        while (at < 2.8)
        {
            Signal.Mix(buf, Rate, at, 0.05, t => Math.Sin(2 * Math.PI * 2300 * t) * Signal.Perc(t, 0.0003, 0.005), 0.3);
            at += gap;
            gap = Math.Max(0.07, gap * 0.92);
        }
        Signal.Mix(buf, Rate, 0.0, 3.0, t => (Math.Sin(2 * Math.PI * 110 * t) + 0.5 * Math.Sin(2 * Math.PI * 165 * t)) * Signal.Swell(t, 1.2, 1.2, 0.6), 0.25);
        Signal.AddRoom(buf, Rate, 0.25, 0.8);
        return Signal.Finish(buf, Rate, -5, 0.02, 0.3);
    }

    /// <summary>A key of the clock's setting plate: a small wooden-brass click.</summary>
    public static float[] ClockKey()
    {
        var rng = new Rng(2501);
        var buf = Signal.Buffer(Rate, 0.12);
        var n = Signal.Noise(rng, (int)(Rate * 0.01));
        var bp = Biquad.BandPass(Rate, 2800, 1.3);
        Signal.Ring(n, bp, Rate, 0.0015);
        Signal.MixBuffer(buf, n, 0, 1.4);
        Signal.Mix(buf, Rate, 0, 0.08, t => Math.Sin(2 * Math.PI * (520 - 900 * t) * t) * Signal.Perc(t, 0.001, 0.012), 0.4);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.01);
    }

    /// <summary>One swing of the running clock: a soft, dry tick.</summary>
    public static float[] ClockTick()
    {
        var rng = new Rng(2502);
        var buf = Signal.Buffer(Rate, 0.1);
        var n = Signal.Noise(rng, (int)(Rate * 0.008));
        var bp = Biquad.BandPass(Rate, 2200, 2.0);
        Signal.Ring(n, bp, Rate, 0.0012);
        Signal.MixBuffer(buf, n, 0, 1);
        Signal.Mix(buf, Rate, 0, 0.05, t => Math.Sin(2 * Math.PI * 900 * t) * Signal.Perc(t, 0.0005, 0.008), 0.25);
        return Signal.Finish(buf, Rate, -14, 0.0, 0.01);
    }

    /// <summary>The clock set right: the quarter chime, four falling bells and a low one.</summary>
    public static float[] ClockChime()
    {
        var buf = Signal.Buffer(Rate, 3.6);
        int[] notes = [76, 72, 74, 67]; // E5 C5 D5 G4
        for (int i = 0; i < notes.Length; i++)
        {
            Signal.Mix(buf, Rate, i * 0.45, 2.4, Voices.Bell(Rate, Voices.MidiToHz(notes[i]), 0.7), 0.3);
        }
        Signal.Mix(buf, Rate, 2.0, 1.6, Voices.Bell(Rate, Voices.MidiToHz(55), 0.9), 0.35);
        Signal.AddRoom(buf, Rate, 0.3, 0.82);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.4);
    }

    /// <summary>The orrery turns at last: a music-box flourish rising over a warm chord.</summary>
    public static float[] Finale()
    {
        var buf = Signal.Buffer(Rate, 5.5);
        int[] run = [69, 72, 76, 79, 81, 84, 88, 91, 93];
        for (int i = 0; i < run.Length; i++)
        {
            Signal.Mix(buf, Rate, i * 0.14, 2.5, Voices.Tine(Rate, Voices.MidiToHz(run[i]), 0.9), 0.22);
        }
        foreach (int n in new[] { 57, 64, 69, 73 })
        {
            Signal.Mix(buf, Rate, 1.3, 4.0, t => Math.Sin(2 * Math.PI * Voices.MidiToHz(n) * t) * Signal.Swell(t, 0.8, 1.8, 1.4), 0.08);
        }
        Signal.Mix(buf, Rate, 1.3, 3.5, Voices.Bell(Rate, Voices.MidiToHz(81), 1.2), 0.2);
        Signal.AddRoom(buf, Rate, 0.35, 0.85);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.6);
    }
}
