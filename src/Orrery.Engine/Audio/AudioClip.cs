using Orrery.Engine.Core;

namespace Orrery.Engine.Audio;

/// <summary>A sound asset: a file under content, its length in seconds and its name (the file name without extension).</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, string path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    /// <summary>Sound file relative to the content root, as the backend loads it.</summary>
    public string Path { get; }

    public float Length { get; }
}
