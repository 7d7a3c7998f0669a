using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Audio;

/// <summary>
/// Plays a clip (and one-shots) through an optional mixer group. Play time runs in real time,
/// as heard, × <see cref="pitch"/>, independent of the game's time scale; a paused source does
/// not advance. <see cref="isPlaying"/> is false while paused and once a clip that does not
/// loop has played its length. Switching the source or its object off stops it; with
/// <see cref="playOnAwake"/> it starts its clip each time it is switched on. Sound is not spatial.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? clip;
    public AudioMixerGroup? outputGroup;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>−1 left … 1 right.</summary>
    public float panStereo;

    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;

    private readonly List<AudioVoice> _voices = [];
    private AudioVoice? _main;
    private bool _paused;

    /// <summary>True while the clip or a one-shot sounds; false while paused and after the end.</summary>
    public bool isPlaying => !_paused && HasVoices;

    /// <summary>Paused by <see cref="Pause"/> (not by the listener's pause-all).</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip (within the current pass while looping); 0 when it is not playing.</summary>
    public float time => _main is { Finished: false } m ? (float)m.Time : 0f;

    /// <summary>The volume the backend gets for the clip now: volume × group gain × listener volume, 0 while muted.</summary>
    public float EffectiveVolume => AudioSystem.VolumeOf(this, 1f, AudioListener.volume);

    internal IReadOnlyList<AudioVoice> Voices => _voices;

    internal bool HasVoices
    {
        get
        {
            foreach (var v in _voices)
                if (!v.Finished) return true;
            return false;
        }
    }

    internal bool IsMainVoice(AudioVoice voice) => ReferenceEquals(voice, _main);

    /// <summary>Plays the clip from its start (a playing clip restarts; one-shots go on).</summary>
    public void Play()
    {
        if (EngineObject.IsNone(clip)) return;
        if (!CanSound("Play")) return;
        var system = AudioSystem.For(World.Require());
        if (_main is not null) system.StopVoice(this, _main);
        _main = system.StartVoice(this, clip!, 1f, false);
        _voices.Add(_main);
        _paused = false;
    }

    /// <summary>Plays a clip once on top of whatever plays, at volume × <paramref name="volumeScale"/>; <see cref="clip"/> is not changed.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (EngineObject.IsNone(oneShot))
        {
            Log.Warning("PlayOneShot was called without a clip", this);
            return;
        }
        if (!CanSound("PlayOneShot")) return;
        var system = AudioSystem.For(World.Require());
        _voices.Add(system.StartVoice(this, oneShot!, MathF.Max(0f, volumeScale), true));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var system = World.Current?.GetSystem<AudioSystem>();
        foreach (var v in _voices.ToArray()) system?.StopVoice(this, v);
        _voices.Clear();
        _main = null;
        _paused = false;
    }

    /// <summary>Holds a playing source where it is, one-shots included (also those started while paused).</summary>
    public void Pause()
    {
        if (HasVoices) _paused = true;
    }

    public void UnPause()
    {
        _paused = false;
    }

    /// <summary>Takes over another source's configuration (clip, group, volume, pitch, flags).</summary>
    public void CopySettingsFrom(AudioSource other)
    {
        foreach (var f in SerializedFields.Of(typeof(AudioSource)))
            f.SetValue(this, f.GetValue(other));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && !EngineObject.IsNone(clip)) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal void RemoveFinished()
    {
        _voices.RemoveAll(v => v.Finished);
        if (_main is { Finished: true }) _main = null;
        if (_voices.Count == 0) _paused = false;
    }

    private bool CanSound(string what)
    {
        if (IsDestroyed || World.Current is null) return false;
        if (IsActiveAndEnabled && SceneObject.IsLive) return true;
        Log.Warning($"{what} on an audio source that is switched off or outside a running scene does nothing", this);
        return false;
    }
}
