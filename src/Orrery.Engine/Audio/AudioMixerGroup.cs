using Orrery.Engine.Core;

namespace Orrery.Engine.Audio;

/// <summary>
/// A group of an <see cref="AudioMixer"/> that sources play through. Its gain is the product of
/// the linear gains of its own volume parameter and those of all its ancestors up to the master.
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The parent group; none for the master group.</summary>
    public AudioMixerGroup? Parent { get; internal set; }

    /// <summary>Name of the mixer parameter that sets this group's volume; empty for a fixed 0 dB.</summary>
    public string VolumeParameter { get; internal set; } = "";

    /// <summary>Names from the master down to this group, "Master/snd".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>This group's own level in decibels (0 without a volume parameter).</summary>
    public float VolumeDecibels => VolumeParameter.Length > 0 && Mixer.GetFloat(VolumeParameter, out var db) ? db : 0f;

    /// <summary>Linear gain of the group and all its ancestors together; 0 when any of them is at −80 dB or below.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            var depth = 0;
            for (var g = this; g is not null && depth < 64; g = g.Parent, depth++)
                gain *= Decibels.ToGain(g.VolumeDecibels);
            return gain;
        }
    }
}
