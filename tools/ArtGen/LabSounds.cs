namespace Orrery.ArtGen;

/// <summary>
/// The Laboratory's sounds: the keypad of the chemicals cabinet, the fume hood's balls, bumpers
/// and flasks, the instrument cabinet's discs, the dynamo and the electric light it gives. Each
/// has its own seed, so changing one never changes another. Written to content/sounds/lab/.
/// </summary>
public static class LabSounds
{
    public const int Rate = SoundEffects.Rate;

    /// <summary>Every Laboratory sound by its file name under content/sounds/.</summary>
    public static readonly (string Name, Func<float[]> Make, int Rate)[] All =
    [
        ("lab/keypad_key", KeypadKey, Rate),
        ("lab/keypad_wrong", KeypadWrong, Rate),
        ("lab/keypad_open", KeypadOpen, Rate),
        ("lab/flask_place", FlaskPlace, Rate),
        ("lab/ball_release", BallRelease, Rate),
        ("lab/ball_hit_a", () => BallHit(1601, 1250), Rate),
        ("lab/ball_hit_b", () => BallHit(1602, 1580), Rate),
        ("lab/ball_glass", BallGlass, Rate),
        ("lab/ball_plop", BallPlop, Rate),
        ("lab/ball_lost", BallLost, Rate),
        ("lab/flask_overflow", FlaskOverflow, Rate),
        ("lab/bumper_take", BumperTake, Rate),
        ("lab/bumper_drop", BumperDrop, Rate),
        ("lab/bumpers_in", BumpersIn, Rate),
        ("lab/disc_turn", DiscTurn, Rate),
        ("lab/dynamo_turn", DynamoTurn, Rate),
        ("lab/coil_clack", CoilClack, Rate),
        ("lab/power_on", PowerOn, Rate),
        ("lab/door_buzz", DoorBuzz, Rate),
    ];

    /// <summary>A keypad key: a small brass click with a short, soft electric beep.</summary>
    public static float[] KeypadKey()
    {
        var rng = new Rng(1501);
        var buf = Signal.Buffer(Rate, 0.16);
        Tick(buf, rng, 0, 3400, 1.2);
        Signal.Mix(buf, Rate, 0.006, 0.09, t => Math.Sin(2 * Math.PI * 1320 * t) * Signal.Swell(t, 0.004, 0.04, 0.04), 0.22);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.02);
    }

    /// <summary>A wrong code: two low buzzes of a relay that will not pull.</summary>
    public static float[] KeypadWrong()
    {
        var buf = Signal.Buffer(Rate, 0.62);
        foreach (double at in new[] { 0.0, 0.26 })
        {
            Signal.Mix(buf, Rate, at, 0.22, t =>
            {
                double f = 110;
                double s = Math.Sign(Math.Sin(2 * Math.PI * f * t)) * 0.5 + Math.Sin(2 * Math.PI * 2 * f * t) * 0.3;
                return s * Signal.Swell(t, 0.01, 0.16, 0.05);
            }, 0.5);
        }
        var lp = Biquad.LowPass(Rate, 1800);
        lp.ProcessInPlace(buf);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.04);
    }

    /// <summary>The right code: the relay pulls, the bolt slides back with a heavy clack.</summary>
    public static float[] KeypadOpen()
    {
        var rng = new Rng(1503);
        var buf = Signal.Buffer(Rate, 0.9);
        Signal.Mix(buf, Rate, 0.0, 0.12, t => Math.Sin(2 * Math.PI * 880 * t) * Signal.Perc(t, 0.003, 0.05), 0.25);
        Signal.Mix(buf, Rate, 0.09, 0.12, t => Math.Sin(2 * Math.PI * 1320 * t) * Signal.Perc(t, 0.003, 0.06), 0.22);
        // the bolt slides: a short rasp, then the clack against its stop
        var rasp = Signal.Noise(rng, (int)(Rate * 0.18));
        var bp = Biquad.BandPass(Rate, 1800, 1.5);
        for (int i = 0; i < rasp.Length; i++)
        {
            rasp[i] = (float)(bp.Process(rasp[i]) * Signal.Swell((double)i / Rate, 0.02, 0.1, 0.06));
        }
        Signal.MixBuffer(buf, rasp, (int)(0.22 * Rate), 0.5);
        Tick(buf, rng, 0.42, 2200, 1.4);
        Signal.Mix(buf, Rate, 0.42, 0.3, t => Math.Sin(2 * Math.PI * (140 - 60 * t) * t) * Signal.Perc(t, 0.002, 0.07), 0.7);
        Signal.AddRoom(buf, Rate, 0.12, 0.7);
        return Signal.Finish(buf, Rate, -3, 0.0, 0.08);
    }

    /// <summary>A flask set into the rack: glass on brass, a ringing clink.</summary>
    public static float[] FlaskPlace()
    {
        var rng = new Rng(1504);
        var buf = Signal.Buffer(Rate, 0.6);
        Tick(buf, rng, 0, 4200, 0.8);
        Signal.Mix(buf, Rate, 0, 0.55, Voices.Bell(Rate, 2350, 0.12), 0.3);
        Signal.Mix(buf, Rate, 0.07, 0.45, Voices.Bell(Rate, 3100, 0.08), 0.16);
        Signal.AddRoom(buf, Rate, 0.1, 0.6);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.05);
    }

    /// <summary>A ball let out of its tube: a little glass tock and a short roll.</summary>
    public static float[] BallRelease()
    {
        var rng = new Rng(1505);
        var buf = Signal.Buffer(Rate, 0.35);
        Tick(buf, rng, 0, 3000, 0.9);
        var roll = Signal.Noise(rng, (int)(Rate * 0.22));
        var bp = Biquad.BandPass(Rate, 900, 2.5);
        for (int i = 0; i < roll.Length; i++)
        {
            double t = (double)i / Rate;
            roll[i] = (float)(bp.Process(roll[i]) * Signal.Swell(t, 0.02, 0.12, 0.08) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 38 * t)));
        }
        Signal.MixBuffer(buf, roll, (int)(0.03 * Rate), 0.5);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.04);
    }

    /// <summary>A ball knocking on brass: a short, bright tock.</summary>
    public static float[] BallHit(ulong seed, double pitch)
    {
        var rng = new Rng(seed);
        var buf = Signal.Buffer(Rate, 0.18);
        Tick(buf, rng, 0, pitch * 2.2, 0.8);
        Signal.Mix(buf, Rate, 0, 0.15, Voices.Bell(Rate, pitch, 0.035), 0.35);
        return Signal.Finish(buf, Rate, -7, 0.0, 0.03);
    }

    /// <summary>A ball touching a flask's glass: a high, thin clink.</summary>
    public static float[] BallGlass()
    {
        var rng = new Rng(1607);
        var buf = Signal.Buffer(Rate, 0.4);
        Tick(buf, rng, 0, 6000, 0.5);
        Signal.Mix(buf, Rate, 0, 0.38, Voices.Bell(Rate, 3520, 0.09), 0.3);
        return Signal.Finish(buf, Rate, -7, 0.0, 0.04);
    }

    /// <summary>A ball dropping into the liquid: a plop and a few bubbles.</summary>
    public static float[] BallPlop()
    {
        var rng = new Rng(1608);
        var buf = Signal.Buffer(Rate, 0.7);
        Signal.Mix(buf, Rate, 0, 0.12, t => Math.Sin(2 * Math.PI * (300 + 1400 * t) * t) * Signal.Perc(t, 0.002, 0.04), 0.6);
        for (int k = 0; k < 5; k++)
        {
            double at = 0.12 + k * rng.Range(0.06, 0.1);
            double f = rng.Range(700, 1300);
            Signal.Mix(buf, Rate, at, 0.06, t => Math.Sin(2 * Math.PI * (f + 4000 * t) * t) * Signal.Perc(t, 0.002, 0.015), 0.18);
        }
        Signal.AddRoom(buf, Rate, 0.08, 0.5);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.05);
    }

    /// <summary>A ball that missed: it rattles away on the floor of the hood.</summary>
    public static float[] BallLost()
    {
        var rng = new Rng(1609);
        var buf = Signal.Buffer(Rate, 0.6);
        double at = 0;
        for (int k = 0; k < 5; k++)
        {
            Tick(buf, rng, at, 1800 - 150 * k, 0.9 - 0.15 * k);
            at += 0.16 * Math.Pow(0.7, k);
        }
        return Signal.Finish(buf, Rate, -7, 0.0, 0.05);
    }

    /// <summary>A flask that got one ball too many: it foams over with a hiss and a soft whoosh.</summary>
    public static float[] FlaskOverflow()
    {
        var rng = new Rng(1610);
        var buf = Signal.Buffer(Rate, 1.3);
        var hiss = Signal.Noise(rng, buf.Length);
        var hp = Biquad.HighPass(Rate, 2500);
        var lp = Biquad.LowPass(Rate, 700);
        for (int i = 0; i < hiss.Length; i++)
        {
            double t = (double)i / Rate;
            double x = hiss[i];
            hiss[i] = (float)(hp.Process(x) * Signal.Swell(t, 0.08, 0.5, 0.6) * 0.5 + lp.Process(x) * Signal.Swell(t, 0.2, 0.2, 0.6) * 0.9);
        }
        Signal.MixBuffer(buf, hiss, 0, 0.8);
        for (int k = 0; k < 12; k++)
        {
            double st = rng.Range(0.05, 0.9);
            double f = rng.Range(600, 1600);
            Signal.Mix(buf, Rate, st, 0.05, t => Math.Sin(2 * Math.PI * (f + 5000 * t) * t) * Signal.Perc(t, 0.002, 0.012), 0.14);
        }
        Signal.Mix(buf, Rate, 0.0, 0.5, t => Math.Sin(2 * Math.PI * (420 - 200 * t) * t) * Signal.Perc(t, 0.01, 0.12), 0.2);
        Signal.AddRoom(buf, Rate, 0.12, 0.6);
        return Signal.Finish(buf, Rate, -4, 0.01, 0.2);
    }

    /// <summary>A bumper lifted from its place: a light metallic scrape.</summary>
    public static float[] BumperTake()
    {
        var rng = new Rng(1611);
        var buf = Signal.Buffer(Rate, 0.2);
        var n = Signal.Noise(rng, buf.Length);
        var bp = Biquad.BandPass(Rate, 3000, 2.0);
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell((double)i / Rate, 0.01, 0.05, 0.08));
        }
        Signal.MixBuffer(buf, n, 0, 0.8);
        Signal.Mix(buf, Rate, 0, 0.12, Voices.Bell(Rate, 1900, 0.03), 0.15);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.03);
    }

    /// <summary>A bumper set into a slot: a solid brass clunk.</summary>
    public static float[] BumperDrop()
    {
        var rng = new Rng(1612);
        var buf = Signal.Buffer(Rate, 0.3);
        Tick(buf, rng, 0, 1500, 1.2);
        Signal.Mix(buf, Rate, 0, 0.2, t => Math.Sin(2 * Math.PI * (210 - 120 * t) * t) * Signal.Perc(t, 0.002, 0.05), 0.7);
        Signal.Mix(buf, Rate, 0, 0.25, Voices.Bell(Rate, 980, 0.05), 0.2);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.04);
    }

    /// <summary>The bumpers sliding down into their tray together: a rising brass glissando and a settle.</summary>
    public static float[] BumpersIn()
    {
        var rng = new Rng(1613);
        var buf = Signal.Buffer(Rate, 0.7);
        var n = Signal.Noise(rng, (int)(Rate * 0.45));
        var bp = Biquad.BandPass(Rate, 2400, 1.2);
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = (float)(bp.Process(n[i]) * Signal.Swell((double)i / Rate, 0.15, 0.15, 0.15));
        }
        Signal.MixBuffer(buf, n, 0, 0.5);
        Tick(buf, rng, 0.44, 1600, 1.0);
        Tick(buf, rng, 0.5, 1400, 0.8);
        Tick(buf, rng, 0.55, 1700, 0.7);
        return Signal.Finish(buf, Rate, -5, 0.01, 0.05);
    }

    /// <summary>A disc of the instrument cabinet turning a quarter: a brass ratchet of clicks that ends in a detent.</summary>
    public static float[] DiscTurn()
    {
        var rng = new Rng(1614);
        var buf = Signal.Buffer(Rate, 0.6);
        for (int k = 0; k < 6; k++)
        {
            Tick(buf, rng, k * 0.08, rng.Range(2600, 3200), 0.45);
        }
        Tick(buf, rng, 0.5, 1700, 1.1);
        Signal.Mix(buf, Rate, 0.5, 0.1, Voices.Bell(Rate, 1250, 0.03), 0.2);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.03);
    }

    /// <summary>The dynamo's grabber turning: a geared whirr for a second, ending in a click.</summary>
    public static float[] DynamoTurn()
    {
        var rng = new Rng(1615);
        var buf = Signal.Buffer(Rate, 1.05);
        Signal.Mix(buf, Rate, 0, 1.0, t =>
        {
            double env = Signal.Swell(t, 0.08, 0.8, 0.12);
            double f = 70 + 20 * Math.Sin(Math.PI * t);
            double teeth = Math.Sin(2 * Math.PI * f * 6 * t) > 0.6 ? 1 : 0;
            return (0.4 * Math.Sin(2 * Math.PI * f * t) + 0.25 * teeth) * env;
        }, 0.5);
        var lp = Biquad.LowPass(Rate, 2400);
        lp.ProcessInPlace(buf);
        Tick(buf, rng, 0.96, 2100, 0.8);
        return Signal.Finish(buf, Rate, -6, 0.0, 0.03);
    }

    /// <summary>A coil taken up or set down: a clack of copper on iron.</summary>
    public static float[] CoilClack()
    {
        var rng = new Rng(1616);
        var buf = Signal.Buffer(Rate, 0.3);
        Tick(buf, rng, 0, 1900, 1.1);
        Signal.Mix(buf, Rate, 0, 0.22, Voices.Bell(Rate, 760, 0.05), 0.3);
        Signal.Mix(buf, Rate, 0, 0.12, t => Math.Sin(2 * Math.PI * 160 * t) * Signal.Perc(t, 0.002, 0.03), 0.4);
        return Signal.Finish(buf, Rate, -5, 0.0, 0.04);
    }

    /// <summary>The dynamo starting: the hum climbs, sparks crackle, the lamps catch with a warm chord.</summary>
    public static float[] PowerOn()
    {
        var rng = new Rng(1617);
        var buf = Signal.Buffer(Rate, 2.6);
        double phase = 0;
        Signal.Mix(buf, Rate, 0, 2.5, t =>
        {
            double f = 40 + 80 * Math.Min(1, t / 1.4);
            phase += 2 * Math.PI * f / Rate;
            double env = Signal.Swell(t, 0.5, 1.4, 0.6);
            return (Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase)) * env;
        }, 0.35);
        for (int k = 0; k < 10; k++)
        {
            double at = rng.Range(0.4, 1.5);
            var n = Signal.Noise(rng, (int)(Rate * 0.01));
            var hp = Biquad.HighPass(Rate, 3500);
            Signal.Ring(n, hp, Rate, 0.002);
            Signal.MixBuffer(buf, n, (int)(at * Rate), 0.6);
        }
        foreach ((double at, int note) in new[] { (1.45, 69), (1.5, 76), (1.55, 81) }) // A4 E5 A5
        {
            Signal.Mix(buf, Rate, at, 1.1, Voices.Tine(Rate, Voices.MidiToHz(note), 0.5), 0.18);
        }
        Signal.AddRoom(buf, Rate, 0.2, 0.75);
        return Signal.Finish(buf, Rate, -4, 0.05, 0.25);
    }

    /// <summary>The electric lock of the Library door: a short buzz, then the latch drops.</summary>
    public static float[] DoorBuzz()
    {
        var rng = new Rng(1618);
        var buf = Signal.Buffer(Rate, 0.7);
        Signal.Mix(buf, Rate, 0, 0.32, t =>
            (Math.Sign(Math.Sin(2 * Math.PI * 100 * t)) * 0.35 + Math.Sin(2 * Math.PI * 300 * t) * 0.25) * Signal.Swell(t, 0.01, 0.26, 0.04), 0.5);
        var lp = Biquad.LowPass(Rate, 2600);
        lp.ProcessInPlace(buf);
        Tick(buf, rng, 0.36, 2300, 1.3);
        Signal.Mix(buf, Rate, 0.36, 0.25, t => Math.Sin(2 * Math.PI * (150 - 60 * t) * t) * Signal.Perc(t, 0.002, 0.06), 0.6);
        Signal.AddRoom(buf, Rate, 0.12, 0.65);
        return Signal.Finish(buf, Rate, -4, 0.0, 0.06);
    }

    /// <summary>A short bright tick of metal or glass: band-passed noise round the pitch.</summary>
    private static void Tick(float[] buf, Rng rng, double at, double pitch, double gain)
    {
        var n = Signal.Noise(rng, (int)(Rate * 0.02));
        var bp = Biquad.BandPass(Rate, Math.Min(pitch, Rate * 0.4), 1.8);
        Signal.Ring(n, bp, Rate, 0.0025);
        Signal.MixBuffer(buf, n, (int)(at * Rate), 1.4 * gain);
    }
}
