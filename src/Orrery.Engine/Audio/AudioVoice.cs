namespace Orrery.Engine.Audio;

/// <summary>One sounding clip of a source: the source's own clip or a one-shot.</summary>
internal sealed class AudioVoice(int id, AudioClip clip, float volumeScale, bool oneShot)
{
    public int Id { get; } = id;
    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;
    public bool OneShot { get; } = oneShot;

    /// <summary>Seconds of the clip played; kept within one pass while looping.</summary>
    public double Time { get; set; }

    /// <summary>Handed to the backend (it is heard from the next frame on).</summary>
    public bool Started { get; set; }

    public bool Finished { get; set; }

    public AudioVoiceSettings Sent { get; set; }
    public bool SentPaused { get; set; }
}
