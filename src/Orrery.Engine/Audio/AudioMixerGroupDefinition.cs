namespace Orrery.Engine.Audio;

/// <summary>
/// A group of a mixer as configured: its name, its parent group's name ("" for a child of the
/// master group "Master") and the parameter that sets its volume ("" for a fixed 0 dB).
/// </summary>
public sealed class AudioMixerGroupDefinition
{
    public string name = "";
    public string parent = "";
    public string volumeParameter = "";

    public AudioMixerGroupDefinition() { }

    public AudioMixerGroupDefinition(string name, string parent = "", string volumeParameter = "")
    {
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }
}
