using Orrery.Engine.Core;

namespace Orrery.Engine.Audio;

/// <summary>
/// Connects audio sources to the backend that plays them. At the start of each frame (before
/// pointer input and Update) the voices advance by the real time of the frame × pitch and the
/// ones that reached the end of a clip that does not loop finish; at render time every change
/// of the frame (new voices, volume, pitch, loop, pan, pause) goes to the backend. A source
/// started in a frame is heard from that frame's render on, so its time starts counting then.
///
/// A world gets one on first use with the <see cref="NullAudioBackend"/>; the desktop host
/// adds its own with the real backend before any scene loads.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = [];
    // The sources a pass goes through, taken before it starts (a pass may drop sources).
    private readonly List<AudioSource> _pass = [];
    private readonly Dictionary<AudioClip, float> _loaded = new(ReferenceEqualityComparer.Instance);
    private int _lastVoice;

    public AudioSystem(IAudioBackend? backend = null)
    {
        Backend = backend ?? new NullAudioBackend();
    }

    public IAudioBackend Backend { get; }

    public float ListenerVolume { get; set; } = 1f;
    public bool ListenerPaused { get; set; }

    /// <summary>The current world's audio system, if it has one.</summary>
    public static AudioSystem? Current => World.Current?.GetSystem<AudioSystem>();

    /// <summary>The world's audio system; one with the null backend is added when there is none.</summary>
    public static AudioSystem For(World world)
    {
        var system = world.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>Number of voices sounding or held (tests and the state dump).</summary>
    public int VoiceCount => _sources.Sum(s => s.Voices.Count(v => !v.Finished));

    /// <summary>Length in seconds of a clip as far as anyone knows: its own, else what the backend reported, else 0.</summary>
    public float LengthOf(AudioClip clip)
    {
        if (clip.Length > 0f) return clip.Length;
        return _loaded.TryGetValue(clip, out var reported) ? reported : 0f;
    }

    /// <summary>What the backend gets as a voice's volume.</summary>
    public static float VolumeOf(AudioSource source, float volumeScale, float listenerVolume)
    {
        if (source.mute) return 0f;
        var v = Math.Clamp(float.IsNaN(source.volume) ? 0f : source.volume, 0f, 1f) * volumeScale;
        if (!EngineObject.IsNone(source.outputGroup)) v *= source.outputGroup!.Gain;
        if (!source.ignoreListenerVolume) v *= listenerVolume;
        return v;
    }

    void IFrameSystem.PointerPhase() => Advance(Time.UnscaledDeltaTime);

    void IFrameSystem.Render() => Flush();

    /// <summary>Moves every unpaused voice on by real seconds and finishes the ones at their end.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        _pass.AddRange(_sources);
        try
        {
            foreach (var source in _pass) Advance(source, realSeconds);
        }
        finally { _pass.Clear(); }
    }

    private void Advance(AudioSource source, float realSeconds)
    {
        var voices = source.Voices;
        if (source.IsDestroyed)
        {
            for (var i = 0; i < voices.Count; i++) StopVoice(source, voices[i]);
            _sources.Remove(source);
            return;
        }
        var held = IsHeld(source);
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished || !v.Started || held) continue;
            var loops = Loops(source, v);
            var length = LengthOf(v.Clip);
            v.Time += realSeconds * (double)MathF.Max(0f, source.pitch);
            if (length > 0f)
            {
                if (loops) v.Time %= length;
                else if (v.Time >= length)
                {
                    v.Time = length;
                    StopVoice(source, v);
                }
            }
            else if (!loops && !Backend.IsPlaying(v.Id))
            {
                StopVoice(source, v);
            }
        }
        source.RemoveFinished();
        if (!source.HasVoices) _sources.Remove(source);
    }

    /// <summary>Sends this frame's changes to the backend.</summary>
    public void Flush()
    {
        _pass.AddRange(_sources);
        try
        {
            foreach (var source in _pass) Flush(source);
        }
        finally { _pass.Clear(); }
        Backend.EndFrame();
    }

    private void Flush(AudioSource source)
    {
        if (source.IsDestroyed) return;
        var held = IsHeld(source);
        var voices = source.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            var settings = new AudioVoiceSettings(VolumeOf(source, v.VolumeScale, ListenerVolume), source.pitch, Loops(source, v), Math.Clamp(source.panStereo, -1f, 1f));
            if (!v.Started)
            {
                v.Started = true;
                v.Sent = settings;
                Backend.Play(v.Id, v.Clip, settings);
                if (held) Backend.Pause(v.Id);
                v.SentPaused = held;
                continue;
            }
            if (settings != v.Sent)
            {
                v.Sent = settings;
                Backend.Update(v.Id, settings);
            }
            if (held != v.SentPaused)
            {
                v.SentPaused = held;
                if (held) Backend.Pause(v.Id); else Backend.Resume(v.Id);
            }
        }
    }

    /// <summary>Stops every voice of every source (shutting down).</summary>
    public void StopAll()
    {
        foreach (var source in _sources.ToArray()) source.Stop();
        _sources.Clear();
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (!_loaded.ContainsKey(clip)) _loaded[clip] = MathF.Max(0f, Backend.LoadClip(clip));
        var voice = new AudioVoice(++_lastVoice, clip, volumeScale, oneShot);
        if (!_sources.Contains(source)) _sources.Add(source);
        return voice;
    }

    internal void StopVoice(AudioSource source, AudioVoice voice)
    {
        if (voice.Finished) return;
        voice.Finished = true;
        if (voice.Started) Backend.Stop(voice.Id);
    }

    private bool IsHeld(AudioSource source) => source.IsPaused || (ListenerPaused && !source.ignoreListenerPause);

    private static bool Loops(AudioSource source, AudioVoice voice) => !voice.OneShot && source.loop && source.IsMainVoice(voice);
}
