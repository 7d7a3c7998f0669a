namespace Orrery.Engine.Audio;

/// <summary>
/// Plays sound for the <see cref="AudioSystem"/>. Every sounding clip is a voice with an id
/// chosen by the system; an audio source has one voice for its clip and one per one-shot.
/// Calls come on the main thread, once per frame at most per voice and only on change.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip before its first play; returns its length in seconds when the backend knows it, 0 otherwise.</summary>
    float LoadClip(AudioClip clip);

    void Play(int voice, AudioClip clip, AudioVoiceSettings settings);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Update(int voice, AudioVoiceSettings settings);

    /// <summary>Whether a voice still sounds; asked only for clips whose length nobody knows.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame after the voices were updated (streaming backends refill their buffers here).</summary>
    void EndFrame() { }
}
