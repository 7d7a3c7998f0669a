/*
 * Takes the place of an audio device in tests: it plays nothing, but keeps an ordered call log and
 * the last settings given for a voice. A test fills lengths before clips load, then reads calls,
 * sounding and settings afterwards.
 */
using System.Globalization;
using Orrery.Engine.Audio;

namespace Orrery.Engine.Tests.Audio;

/// <summary>Writes down every call the audio system makes, as short lines ("play 1 Tick vol=0.5").</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> calls = [];
    public readonly Dictionary<string, float> lengths = [];
    public readonly HashSet<int> sounding = [];
    public readonly Dictionary<int, AudioVoiceSettings> settings = [];

    public float LoadClip(AudioClip clip)
    {
        calls.Add("load " + clip.Name);
        // A clip without a preset length reports 0.
        return lengths.TryGetValue(clip.Name, out var l) ? l : 0f;
    }

    public void Play(int voice, AudioClip clip, AudioVoiceSettings s)
    {
        calls.Add($"play {voice} {clip.Name} {Describe(s)}");
        sounding.Add(voice);
        settings[voice] = s;
    }

    public void Stop(int voice)
    {
        calls.Add($"stop {voice}");
        sounding.Remove(voice);
    }

    /// <summary>
    /// Pausing leaves the voice in sounding, so IsPlaying stays true until Stop.
    /// </summary>
    public void Pause(int voice) => calls.Add($"pause {voice}");
    public void Resume(int voice) => calls.Add($"resume {voice}");

    public void Update(int voice, AudioVoiceSettings s)
    {
        calls.Add($"update {voice} {Describe(s)}");
        settings[voice] = s;
    }

    public bool IsPlaying(int voice) => sounding.Contains(voice);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on any machine; 0.12345 is written as
    /// 0.123.
    /// </summary>
    private static string Describe(AudioVoiceSettings s) =>
        string.Create(CultureInfo.InvariantCulture, $"vol={s.Volume:0.###} pitch={s.Pitch:0.###}{(s.Loop ? " loop" : "")}");
}
