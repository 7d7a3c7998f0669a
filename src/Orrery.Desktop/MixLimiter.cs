using Orrery.Engine.Audio;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Puts the engine's <see cref="MasterLimiter"/> on the sound device's whole mix (float frames,
/// two channels, after every voice is mixed in), so no effect landing on the music clips.
/// </summary>
internal static class MixLimiter
{
    /// <summary>The device's rate and channels as the device layer opens it.</summary>
    public const int SampleRate = 44100;
    public const int Channels = 2;

    private static MasterLimiter? _limiter;

    // Held here: the device calls it from its own thread for as long as it is attached.
    private static AudioCallback<float>? _processor;

    public static MasterLimiter? Current => _limiter;

    public static void Attach()
    {
        if (_processor is not null) return;
        _limiter = new MasterLimiter(SampleRate);
        _processor = Process;
        Raylib.AttachAudioMixedProcessor(_processor);
    }

    public static void Detach()
    {
        if (_processor is null) return;
        Raylib.DetachAudioMixedProcessor(_processor);
        _processor = null;
        _limiter = null;
    }

    /// <summary>The mix of one device period: interleaved frames of <see cref="Channels"/> samples.</summary>
    private static void Process(Span<float> buffer) => _limiter?.Process(buffer, Channels);
}
