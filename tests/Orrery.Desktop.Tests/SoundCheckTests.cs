using Orrery.SoundCheck;

namespace Orrery.Desktop.Tests;

/// <summary>
/// The recording check on recordings made up from the game's own sounds: effects mixed onto a
/// steady hum at known moments, as the sound server's recorder would hand them over.
/// </summary>
public sealed class SoundCheckTests
{
    private const int Rate = 44100;
    private static readonly DateTime Started = new(2026, 1, 1, 12, 0, 0);
    private static readonly string Sounds = Path.Combine(FindContent(), "sounds");

    private static Recording Clip(string name) => Recording.ReadWav(Path.Combine(Sounds, name + ".wav"));

    /// <summary>Seconds of stereo at 44.1 kHz: a quiet hum, with each effect mixed in at its moment (mono into both channels).</summary>
    private static Recording Made(double seconds, params (string Clip, double At, double Volume)[] effects)
    {
        var frames = (int)(seconds * Rate);
        var mix = new double[frames * 2];
        for (var f = 0; f < frames; f++) mix[2 * f] = mix[2 * f + 1] = 0.02 * Math.Sin(2 * Math.PI * 110 * f / Rate);
        foreach (var (name, at, volume) in effects)
        {
            var clip = Clip(name);
            var step = (double)clip.Rate / Rate;
            var start = (int)(at * Rate);
            for (var f = 0; start + f < frames && (int)(f * step) < clip.Frames; f++)
            {
                var v = clip.Samples[(int)(f * step) * clip.Channels] / 32768.0 * volume * Math.Pow(10, SoundAnalysis.HeadroomDecibels / 20);
                mix[2 * (start + f)] += v;
                mix[2 * (start + f) + 1] += v;
            }
        }
        return new Recording([.. mix.Select(v => (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue))], Rate, 2);
    }

    private static SoundStart Start(string clip, double at, double volume = 1) => new(Started.AddSeconds(at), $"sounds/{clip}.wav", volume);

    private static Recording ClipOf(string path) => Recording.ReadWav(Path.Combine(FindContent(), path));

    [Fact]
    public void Every_effect_at_its_moment_is_heard_and_one_the_recording_lacks_is_not()
    {
        var recording = Made(4.5, ("pick_up", 0.5, 1), ("door_open", 1.0, 0.8), ("click", 2.9, 1));
        SoundStart[] log = [Start("pick_up", 0.5), Start("door_open", 1.0, 0.8), Start("click", 2.9), Start("success", 3.5)];

        var (_, results) = SoundAnalysis.CheckAll(recording, Started, log, ClipOf);

        Assert.Equal([true, true, true, false], results.Select(r => r.Heard));
    }

    [Fact]
    public void The_recorders_latency_is_found_within_its_bounds()
    {
        // The recorder's first sample came a quarter second after the moment it was taken to be:
        // short clicks are heard a quarter second before the log's moments.
        var recording = Made(3, ("click", 0.5, 1), ("click", 1.5, 1), ("click", 2.5, 1));
        SoundStart[] log = [Start("click", 0.75), Start("click", 1.75), Start("click", 2.75)];

        var (shift, results) = SoundAnalysis.CheckAll(recording, Started, log, ClipOf);

        Assert.All(results, r => Assert.True(r.Heard, $"{r.Start.Clip} at {r.AtSeconds:0.00}"));
        Assert.InRange(shift, 0.05, 0.3);
    }

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(3.0, 1)]   // three loud effects at once, unlimited: the sum clips
    public void Samples_at_full_scale_are_counted_as_clipped(double volume, int clippedAtLeast)
    {
        var recording = Made(1, ("pick_up", 0.1, volume), ("refuse", 0.1, volume), ("success", 0.1, volume));

        var clipped = recording.ClippedSamples();

        Assert.True(clippedAtLeast == 0 ? clipped == 0 : clipped >= clippedAtLeast, $"{clipped} clipped");
    }

    [Fact]
    public void The_log_gives_each_effect_start_and_leaves_the_looping_music_out()
    {
        string[] lines =
        [
            "2026-12-25 02:40:58.155 INFO [Mixer] OnMusicVolumeChanged(1)",
            "2026-12-25 02:40:58.160 INFO Sound 'sounds/music_house_loop.wav' starts at volume 0.80, looping",
            "2026-12-25 02:41:04.873 INFO Sound 'sounds/pick_up.wav' starts at volume 1.00",
            "2026-12-25 02:41:05.001 INFO Sound 'sounds/click.wav' starts at volume 0.25",
        ];

        var starts = SoundStart.FromLog(lines);

        Assert.Equal([("sounds/pick_up.wav", 1.0), ("sounds/click.wav", 0.25)], starts.Select(s => (s.Clip, s.Volume)));
        Assert.Equal(new DateTime(2026, 12, 25, 2, 41, 4, 873), starts[0].At);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the tests");
    }
}
