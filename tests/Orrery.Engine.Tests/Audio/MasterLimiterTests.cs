/*
 * Feeds a MasterLimiter synthetic interleaved stereo buffers and checks the samples and counters
 * it leaves behind. Process overwrites the buffer it is given, so the test that compares before
 * and after works on a clone. The limiter keeps its gain between calls, which is why the overload
 * test sends a loud buffer and then a quiet one through the same instance.
 */
using Orrery.Engine.Audio;

namespace Orrery.Engine.Tests.Audio;

public class MasterLimiterTests
{
    private const int Rate = 44100;

    /// <summary>A stereo sine of an amplitude, <paramref name="seconds"/> long.</summary>
    private static float[] Sine(float amplitude, float seconds, float hz = 440f)
    {
        var frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        // Frame i fills slots 2i and 2i+1 with one value, so 0.5 s gives 22050 frames and 44100
        // floats.
        for (var i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return s;
    }

    [Fact]
    public void A_quiet_mix_passes_untouched_but_for_the_headroom()
    {
        var limiter = new MasterLimiter(Rate);
        var input = Sine(0.5f, 0.5f);
        var output = (float[])input.Clone();

        limiter.Process(output, 2);

        var headroom = Decibels.ToGain(MasterLimiter.DefaultHeadroomDecibels);
        for (var i = 0; i < input.Length; i++) Assert.Equal(input[i] * headroom, output[i], 6);
        Assert.Equal(0, limiter.LimitedFrames);
    }

    [Theory]
    [InlineData(1.2f)]   // an effect on the music
    [InlineData(3f)]     // three effects at once on the music
    public void A_pile_up_of_sounds_never_passes_the_ceiling_and_the_gain_comes_back_after_it(float loud)
    {
        var limiter = new MasterLimiter(Rate);
        var burst = Sine(loud, 0.3f);
        var after = Sine(0.3f, 0.5f);

        limiter.Process(burst, 2);
        Assert.All(burst, s => Assert.InRange(s, -limiter.Ceiling, limiter.Ceiling));
        Assert.True(limiter.LimitedFrames > 0);
        // Without this check, a limiter that simply muted the burst would pass.
        Assert.True(burst.Max() > limiter.Ceiling * 0.95f, "the loud part stays loud, just below the ceiling");

        limiter.Process(after, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second later");
    }

    [Fact]
    public void A_sample_that_is_not_a_number_is_silenced_and_harms_nothing_after_it()
    {
        var limiter = new MasterLimiter(Rate);
        // Three stereo frames: the bad samples sit on the left of the first two, and the clean
        // third shows that they did not spoil the gain.
        float[] samples = [float.NaN, 0.1f, float.PositiveInfinity, 0.1f, 0.2f, 0.2f];

        limiter.Process(samples, 2);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[2]);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        Assert.True(samples[4] > 0.1f);
    }
}
