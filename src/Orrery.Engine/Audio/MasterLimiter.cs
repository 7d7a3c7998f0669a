namespace Orrery.Engine.Audio;

/// <summary>
/// The last stage of the mix before the sound device: a fixed headroom, then a peak limiter, so
/// that effects landing on the music never clip. Every sample that leaves it lies within the
/// ceiling: a frame that would pass it turns the gain down at once, and the gain comes back up
/// smoothly over the release time, so the rare pile-up of sounds ducks for a moment instead of
/// cracking. Quiet passages pass untouched (apart from the headroom).
/// </summary>
/// <remarks>Runs on the sound device's thread; it keeps only its own gain and allocates nothing.</remarks>
public sealed class MasterLimiter
{
    /// <summary>Gain before limiting: room for one effect on the music without the limiter working.</summary>
    public const float DefaultHeadroomDecibels = -2.5f;

    /// <summary>The highest level that leaves the limiter.</summary>
    public const float DefaultCeilingDecibels = -1f;

    public const float DefaultReleaseSeconds = 0.08f;

    private readonly float _headroom;
    private readonly float _ceiling;
    private readonly float _release;
    private float _gain = 1f;

    public MasterLimiter(int sampleRate, float headroomDecibels = DefaultHeadroomDecibels, float ceilingDecibels = DefaultCeilingDecibels, float releaseSeconds = DefaultReleaseSeconds)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _headroom = Decibels.ToGain(headroomDecibels);
        _ceiling = Decibels.ToGain(ceilingDecibels);
        // One pole: after the release time the gain has come back most of the way (1 - 1/e).
        _release = 1f - MathF.Exp(-1f / (MathF.Max(1e-4f, releaseSeconds) * sampleRate));
    }

    public float Ceiling => _ceiling;

    /// <summary>The limiter's own gain now (1 when it is not working).</summary>
    public float Gain => _gain;

    /// <summary>Frames in which the limiter turned the gain down, since it was made.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>Processes interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0) return;
        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                // A sample that is not a number (a broken clip) would poison the gain and the device's output: silence it.
                if (!float.IsFinite(frame[c])) frame[c] = 0f;
                var a = MathF.Abs(frame[c] * _headroom);
                if (a > peak) peak = a;
            }
            // Back towards unity, then down at once as far as this frame needs.
            _gain += (1f - _gain) * _release;
            if (peak * _gain > _ceiling)
            {
                _gain = _ceiling / peak;
                LimitedFrames++;
            }
            var g = _headroom * _gain;
            for (var c = 0; c < channels; c++) frame[c] = Math.Clamp(frame[c] * g, -_ceiling, _ceiling);
        }
    }
}
