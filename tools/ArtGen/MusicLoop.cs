namespace Orrery.ArtGen;

/// <summary>
/// The house theme: six slow pad chords in A minor under a sparse music-box tune, 48 seconds at
/// 60 beats a minute. Every voice is written with wrap-around and the reverb and the air are run
/// until they repeat exactly, so the last sample flows into the first without a seam.
/// </summary>
public static class MusicLoop
{
    public const int Rate = 22050;
    private const double Beat = 1.0;
    private const int Beats = 48;
    private const double Length = Beats * Beat;

    private sealed record Chord(int Bass, int[] Notes);

    private static readonly Chord[] Chords =
    [
        new(45, [57, 60, 64, 71]), // Am(add9)
        new(41, [53, 57, 60, 64]), // Fmaj7
        new(48, [55, 59, 64, 67]), // Cmaj7
        new(40, [55, 59, 62, 67]), // Em7
        new(38, [53, 57, 60, 64]), // Dm9 (upper structure)
        new(40, [57, 59, 62, 64]), // E7sus4, resolving inside the tune to G#
    ];

    // (beat, midi note, strength): the tune, two bars per chord.
    private static readonly (double Beat, int Note, double Velocity)[] Tune =
    [
        (0, 76, 0.9), (1, 72, 0.7), (2, 71, 0.7), (2.5, 72, 0.6), (3, 69, 0.85),
        (5, 76, 0.75), (6, 79, 0.8), (6.5, 77, 0.55), (7, 76, 0.7),
        (8, 81, 0.9), (9, 76, 0.7), (10, 72, 0.7), (11, 76, 0.7),
        (12, 77, 0.85), (14, 76, 0.65), (15, 74, 0.6),
        (16, 71, 0.8), (17, 72, 0.65), (18, 76, 0.7), (19, 79, 0.75),
        (20, 83, 0.9), (22.5, 79, 0.55), (23, 76, 0.65),
        (24, 79, 0.85), (25, 74, 0.65), (26, 71, 0.65), (27, 74, 0.6),
        (28, 76, 0.85), (31, 67, 0.55),
        (32, 69, 0.8), (33, 72, 0.65), (34, 76, 0.7), (35, 77, 0.75),
        (36, 76, 0.8), (37, 74, 0.65), (38, 72, 0.8),
        (40, 71, 0.75), (41, 69, 0.6), (42, 71, 0.65), (43, 74, 0.7),
        (44, 80, 0.85), (45, 76, 0.6), (46, 71, 0.6), (46.5, 80, 0.45), (47, 71, 0.55),
    ];

    public static float[] Render()
    {
        var rng = new Rng(909);
        var pad = Signal.Buffer(Rate, Length);
        var box = Signal.Buffer(Rate, Length);

        var table = Voices.SoftSawTable(harmonics: 9, rollOff: 2.2);
        double chordLength = Length / Chords.Length;
        for (int c = 0; c < Chords.Length; c++)
        {
            double start = c * chordLength;
            foreach (int note in Chords[c].Notes)
            {
                foreach (double cents in new[] { -7.0, 0.0, 6.0 })
                {
                    double f = Voices.MidiToHz(note + cents / 100);
                    double offset = rng.NextDouble();
                    Signal.Mix(pad, Rate, start, chordLength + 3.5, t =>
                        Voices.ReadTable(table, offset + f * t) * Signal.Swell(t, 2.8, chordLength - 2.8, 3.5), 0.034, wrap: true);
                }
            }
            double bass = Voices.MidiToHz(Chords[c].Bass);
            Signal.Mix(pad, Rate, start, chordLength + 3.0, t =>
                (Math.Sin(2 * Math.PI * bass * t) + 0.25 * Math.Sin(4 * Math.PI * bass * t)) * Signal.Swell(t, 1.5, chordLength - 1.5, 3.0), 0.1, wrap: true);
            // A deep, distant bell marks each chord: the great orrery turning somewhere upstairs.
            Signal.Mix(box, Rate, start, 6.0, Voices.Bell(Rate, Voices.MidiToHz(Chords[c].Bass + 24), 1.6), 0.05, wrap: true);
        }

        // The pad breathes: a slow swell whose period divides the loop.
        for (int i = 0; i < pad.Length; i++)
        {
            double t = (double)i / Rate;
            pad[i] *= (float)(0.85 + 0.15 * Math.Sin(2 * Math.PI * t / 12.0));
        }
        var padTone = Biquad.LowPass(Rate, 1800);
        pad = Steady(pad, padTone.Process, passes: 2);

        foreach ((double beat, int note, double velocity) in Tune)
        {
            double at = beat * Beat + rng.Range(-0.008, 0.008);
            Signal.Mix(box, Rate, at, 3.0, Voices.Tine(Rate, Voices.MidiToHz(note), 1.1), 0.3 * velocity, wrap: true);
        }

        // Faint air in the old house: noise, band-limited, made periodic by filtering it twice over.
        var air = Signal.Noise(rng, pad.Length);
        var airBand = Biquad.BandPass(Rate, 700, 0.6);
        var airLow = Biquad.LowPass(Rate, 1200);
        air = Steady(air, x => airLow.Process(airBand.Process(x)), passes: 2);
        for (int i = 0; i < air.Length; i++)
        {
            double t = (double)i / Rate;
            air[i] *= (float)(0.5 + 0.5 * Math.Sin(2 * Math.PI * t / 16.0 + 1.0));
        }

        var mix = new float[pad.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = pad[i] + box[i] + air[i] * 0.05f;
        }
        var room = new Reverb(Rate, 0.86, 0.4);
        var wet = Steady(mix, room.Process, passes: 3);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = (float)(mix[i] * 0.75 + wet[i] * 0.45);
        }
        var dc = Biquad.HighPass(Rate, 30);
        mix = Steady(mix, dc.Process, passes: 2);
        Signal.Normalize(mix, -6);
        return mix;
    }

    /// <summary>
    /// Runs a stateful process over the loop several times back to back and keeps the last run:
    /// by then the process's memory (reverb tail, filter state) comes from the loop itself, so the
    /// result is exactly periodic.
    /// </summary>
    private static float[] Steady(float[] loop, Func<double, double> process, int passes)
    {
        var result = new float[loop.Length];
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < loop.Length; i++)
            {
                double y = process(loop[i]);
                if (p == passes - 1)
                {
                    result[i] = (float)y;
                }
            }
        }
        return result;
    }
}
