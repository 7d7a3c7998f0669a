namespace Orrery.Engine.Audio;

/// <summary>A named float of a mixer, in decibels, with the value it starts at and returns to when cleared.</summary>
public sealed class AudioMixerParameter
{
    public string name = "";
    public float value;

    public AudioMixerParameter() { }

    public AudioMixerParameter(string name, float value = 0f)
    {
        this.name = name;
        this.value = value;
    }
}
