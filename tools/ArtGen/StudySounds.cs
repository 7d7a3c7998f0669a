namespace Orrery.ArtGen;

/// <summary>
/// The Study's puzzle sounds: the code lock's rollers, the diplomas, the coffee table's arrows,
/// the symbol safe, the dust sheets and the drawer. Each has its own fixed seed.
/// </summary>
public static class StudySounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>The sounds in the order the tool writes them.</summary>
    public static (string Name, Func<float[]> Make, int Rate)[] All =>
    [
        ("roller_tick_a", () => RollerTick(1101, 2600), Rate),
        ("roller_tick_b", () => RollerTick(1102, 2300), Rate),
        ("diploma_lift", DiplomaLift, Rate),
        ("diploma_hang", DiplomaHang, Rate),
        ("diploma_slide", DiplomaSlide, Rate),
        ("arrow_turn", ArrowTurn, Rate),
        ("safe_turn", SafeTurn, Rate),
        ("safe_press", SafePress, Rate),
        ("sheet_pull", SheetPull, Rate),
        ("drawer_open", DrawerOpen, Rate),
        ("lock_open", LockOpen, Rate),
    ];

    /// <summary>One detent of an ivory roller: a tiny dry click.</summary>
    public static float[] RollerTick(ulong seed, double pitch)
    {
        var rng = new Rng(seed);
        var buf = Signal.Buffer(Rate, 0.05);
        var n = Signal.Noise(rng, (int)(Rate * 0.008));
        var bp = Biquad.BandPass(Rate, pitch, 2.5);
        Signal.Ring(n, bp, Rate, 0.0012);
        Signal.MixBuffer(buf, n, 0, 1.4);
        Signal.Mix(buf, Rate, 0, 0.03, t => Math.Sin(2 * Math.PI * pitch * 0.55 * t) * Signal.Perc(t, 0.0003, 0.004), 0.3);
        return Signal.Finish(buf, Rate, -6, 0, 0.005);
    }

    /// <summary>A frame lifted off its nail: a soft knock of wood on plaster and a scrape.</summary>
    public static float[] DiplomaLift()
    {
        var rng = new Rng(1201);
        var buf = Signal.Buffer(Rate, 0.3);
        Signal.Mix(buf, Rate, 0, 0.12, t => Math.Sin(2 * Math.PI * (260 - 300 * t) * t) * Signal.Perc(t, 0.001, 0.03), 0.6);
        var n = Signal.Noise(rng, (int)(Rate * 0.22));
        var bp = Biquad.BandPass(Rate, 1800, 0.9);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell(t, 0.03, 0.05, 0.12) * 0.5);
        }
        Signal.MixBuffer(buf, n, (int)(Rate * 0.02), 1);
        return Signal.Finish(buf, Rate, -5, 0.001, 0.04);
    }

    /// <summary>A frame settling on its nail: two quick knocks.</summary>
    public static float[] DiplomaHang()
    {
        var buf = Signal.Buffer(Rate, 0.3);
        foreach ((double at, double f, double g) in new[] { (0.0, 210.0, 0.7), (0.07, 180.0, 0.45) })
        {
            Signal.Mix(buf, Rate, at, 0.12, t => Math.Sin(2 * Math.PI * (f - 200 * t) * t) * Signal.Perc(t, 0.0008, 0.025), g);
            Signal.Mix(buf, Rate, at, 0.05, t => Math.Sin(2 * Math.PI * f * 4.1 * t) * Signal.Perc(t, 0.0003, 0.006), g * 0.25);
        }
        return Signal.Finish(buf, Rate, -4, 0, 0.04);
    }

    /// <summary>A frame sliding along the wallpaper: a short breathy swish.</summary>
    public static float[] DiplomaSlide()
    {
        var rng = new Rng(1203);
        var buf = Signal.Buffer(Rate, 0.35);
        var n = Signal.Noise(rng, buf.Length);
        var lp = Biquad.LowPass(Rate, 2400);
        var hp = Biquad.HighPass(Rate, 500);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            n[i] = (float)(hp.Process(lp.Process(n[i])) * Signal.Swell(t, 0.08, 0.08, 0.18));
        }
        Signal.MixBuffer(buf, n, 0, 1);
        return Signal.Finish(buf, Rate, -8, 0.005, 0.05);
    }

    /// <summary>A brass arrow turning one notch: a ratchet click over a little ring.</summary>
    public static float[] ArrowTurn()
    {
        var rng = new Rng(1301);
        var buf = Signal.Buffer(Rate, 0.25);
        foreach (double at in new[] { 0.0, 0.045, 0.09 })
        {
            var n = Signal.Noise(rng, (int)(Rate * 0.006));
            var bp = Biquad.BandPass(Rate, 4200, 3);
            Signal.Ring(n, bp, Rate, 0.001);
            Signal.MixBuffer(buf, n, (int)(at * Rate), at == 0.09 ? 1.4 : 0.7);
        }
        Signal.Mix(buf, Rate, 0.09, 0.15, Voices.Bell(Rate, 2950, 0.06), 0.2);
        return Signal.Finish(buf, Rate, -5, 0, 0.03);
    }

    /// <summary>The safe's ring turning: a low rolling rumble of brass with a soft click at the end.</summary>
    public static float[] SafeTurn()
    {
        var rng = new Rng(1401);
        var buf = Signal.Buffer(Rate, 1.0);
        var n = Signal.Noise(rng, buf.Length);
        var lp = Biquad.LowPass(Rate, 500);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            double grain = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 23 * t);
            n[i] = (float)(lp.Process(n[i]) * Signal.Swell(t, 0.15, 0.45, 0.3) * grain);
        }
        Signal.MixBuffer(buf, n, 0, 2.2);
        Signal.Mix(buf, Rate, 0.82, 0.15, Voices.Bell(Rate, 1400, 0.04), 0.35);
        return Signal.Finish(buf, Rate, -6, 0.01, 0.05);
    }

    /// <summary>A button of the safe pressed in: a muffled metal click.</summary>
    public static float[] SafePress()
    {
        var rng = new Rng(1402);
        var buf = Signal.Buffer(Rate, 0.12);
        var n = Signal.Noise(rng, (int)(Rate * 0.012));
        var bp = Biquad.BandPass(Rate, 1500, 1.5);
        Signal.Ring(n, bp, Rate, 0.002);
        Signal.MixBuffer(buf, n, 0, 1.5);
        Signal.Mix(buf, Rate, 0, 0.08, t => Math.Sin(2 * Math.PI * 620 * t) * Signal.Perc(t, 0.0005, 0.012), 0.4);
        return Signal.Finish(buf, Rate, -5, 0, 0.02);
    }

    /// <summary>A dust sheet pulled away: a long cloth whoosh that falls off.</summary>
    public static float[] SheetPull()
    {
        var rng = new Rng(1501);
        var buf = Signal.Buffer(Rate, 0.8);
        var n = Signal.Noise(rng, buf.Length);
        var lp = Biquad.LowPass(Rate, 1600);
        var hp = Biquad.HighPass(Rate, 200);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            double flutter = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 17 * t + 3 * t * t);
            n[i] = (float)(hp.Process(lp.Process(n[i])) * Signal.Swell(t, 0.12, 0.2, 0.4) * flutter);
        }
        Signal.MixBuffer(buf, n, 0, 1);
        return Signal.Finish(buf, Rate, -5, 0.01, 0.08);
    }

    /// <summary>A wooden drawer sliding open and stopping with a knock.</summary>
    public static float[] DrawerOpen()
    {
        var rng = new Rng(1601);
        var buf = Signal.Buffer(Rate, 0.7);
        var n = Signal.Noise(rng, (int)(Rate * 0.5));
        var bp = Biquad.BandPass(Rate, 700, 0.8);
        for (int i = 0; i < n.Length; i++)
        {
            double t = (double)i / Rate;
            double judder = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 38 * t);
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell(t, 0.05, 0.3, 0.1) * judder);
        }
        Signal.MixBuffer(buf, n, 0, 1.3);
        Signal.Mix(buf, Rate, 0.46, 0.2, t => Math.Sin(2 * Math.PI * (180 - 150 * t) * t) * Signal.Perc(t, 0.001, 0.04), 0.8);
        return Signal.Finish(buf, Rate, -4, 0.005, 0.05);
    }

    /// <summary>The code lock giving way: a spring-loaded clack and a small bright ring.</summary>
    public static float[] LockOpen()
    {
        var rng = new Rng(1701);
        var buf = Signal.Buffer(Rate, 0.6);
        var n = Signal.Noise(rng, (int)(Rate * 0.015));
        var bp = Biquad.BandPass(Rate, 2600, 1.4);
        Signal.Ring(n, bp, Rate, 0.0025);
        Signal.MixBuffer(buf, n, 0, 1.6);
        Signal.Mix(buf, Rate, 0, 0.1, t => Math.Sin(2 * Math.PI * (320 - 400 * t) * t) * Signal.Perc(t, 0.001, 0.02), 0.6);
        Signal.Mix(buf, Rate, 0.05, 0.5, Voices.Tine(Rate, Voices.MidiToHz(86), 0.25), 0.3);
        return Signal.Finish(buf, Rate, -3, 0, 0.04);
    }
}
