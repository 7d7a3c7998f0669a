namespace Orrery.Engine.Audio;

/// <summary>Plays nothing: for tests and headless runs. Clips of unknown length end at once.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public float LoadClip(AudioClip clip) => 0f;
    public void Play(int voice, AudioClip clip, AudioVoiceSettings settings) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Update(int voice, AudioVoiceSettings settings) { }
    public bool IsPlaying(int voice) => false;
}
