using Orrery.Engine.Audio;
using Orrery.Engine.Diagnostics;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Plays the engine's voices through the sound device. Each clip file is decoded once; each voice
/// is an alias sharing its samples, so one clip can sound several times at once. Volumes arrive
/// final and linear (the mixer's decibels already applied); looping voices restart when they end.
/// The whole mix passes a limiter (<see cref="MixLimiter"/>) on its way to the device.
/// Without a sound device every call is accepted and nothing is heard (one warning says so).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private bool _deviceOpen;

    private RaylibAudioBackend(string contentRoot, bool deviceOpen)
    {
        _contentRoot = contentRoot;
        _deviceOpen = deviceOpen;
    }

    /// <summary>Opens the sound device; without one the backend runs silent.</summary>
    public static RaylibAudioBackend Open(string contentRoot)
    {
        RaylibLog.Install();
        AlsaErrorSilencer.Install();
        // The device layer explains a missing device in several lines; one line of ours says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) Log.Warning("No sound device: the game runs silent");
        else MixLimiter.Attach();
        return new RaylibAudioBackend(contentRoot, ready);
    }

    public bool HasDevice => _deviceOpen;

    public int VoiceCount => _voices.Count;

    public float LoadClip(AudioClip clip)
    {
        var sound = Load(clip);
        if (sound is not { } s || s.Stream.SampleRate == 0) return clip.Length;
        return (float)s.FrameCount / s.Stream.SampleRate;
    }

    private Sound? Load(AudioClip clip)
    {
        if (!_deviceOpen || string.IsNullOrEmpty(clip.Path)) return null;
        if (_clips.TryGetValue(clip.Path, out var sound)) return sound;
        if (_failed.Contains(clip.Path)) return null;
        var full = Path.IsPathRooted(clip.Path) ? clip.Path : Path.Combine(_contentRoot, clip.Path);
        if (!File.Exists(full))
        {
            _failed.Add(clip.Path);
            Log.Error($"Sound file '{clip.Path}' not found under '{_contentRoot}'", clip);
            return null;
        }
        sound = Raylib.LoadSound(full);
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(clip.Path);
            Log.Error($"Sound file '{clip.Path}' could not be decoded", clip);
            return null;
        }
        _clips[clip.Path] = sound;
        return sound;
    }

    public void Play(int voice, AudioClip clip, AudioVoiceSettings settings)
    {
        Stop(voice);
        if (Load(clip) is not { } source) return;
        var alias = Raylib.LoadSoundAlias(source);
        var v = new Voice(alias, settings, clip.Path);
        _voices[voice] = v;
        Apply(v);
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void Update(int voice, AudioVoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Settings = settings;
        Apply(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Paused || Raylib.IsSoundPlaying(v.Sound));

    public void EndFrame()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            if (v.Settings.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
            if (v.Announced) continue;
            // The moment a sound is first heard (a sound started while game time stands still is
            // held until it runs again): what a recording of the game is checked against.
            v.Announced = true;
            Log.Info($"Sound '{v.Path}' starts at volume {v.Settings.Volume.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}{(v.Settings.Loop ? ", looping" : "")}");
        }
    }

    private static void Apply(Voice v)
    {
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Settings.Volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, v.Settings.Pitch > 0f ? v.Settings.Pitch : 1f);
        Raylib.SetSoundPan(v.Sound, ToDevicePan(v.Settings.Pan));
    }

    /// <summary>The engine's pan runs from -1 (left) to 1 (right); the device's from 1 (left) to 0 (right), 0.5 in the middle.</summary>
    internal static float ToDevicePan(float pan) => Math.Clamp(0.5f - Math.Clamp(pan, -1f, 1f) / 2f, 0f, 1f);

    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        StopAll();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        MixLimiter.Detach();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    private sealed class Voice(Sound sound, AudioVoiceSettings settings, string path)
    {
        public Sound Sound { get; } = sound;
        public AudioVoiceSettings Settings { get; set; } = settings;
        public string Path { get; } = path;
        public bool Paused { get; set; }
        public bool Announced { get; set; }
    }
}
