using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Routines;

namespace Orrery.Game.Sound;

/// <summary>
/// Plays a music track in a loop through the music group of the sounds mixer, so the music volume
/// option acts on it. Placed on the persistent interface, it plays on across scene changes; it
/// runs in real time, so stopped game time does not stop the music. It starts only once the
/// mixer has the options, so a muted game is silent from its first frame.
/// </summary>
public class MusicPlayer : Behaviour
{
    public const string MusicGroupName = "mus";

    public AudioClip? music;
    public float volume = 1f;

    /// <summary>The mixer to route through; the mixer listener's sounds mixer when not set.</summary>
    public AudioMixer? mixer;

    /// <summary>Which group of the mixer plays the music.</summary>
    public string mixerGroup = MusicGroupName;

    public bool playOnStart = true;

    private AudioSource? _source;

    /// <summary>The source that plays the music, once started.</summary>
    public AudioSource? Source => IsNone(_source) ? null : _source;

    protected override void Start()
    {
        if (playOnStart) StartRoutine(PlayWhenMixerIsSet());
    }

    /// <summary>
    /// The mixer takes the options a frame after its listener starts; music started before that
    /// would sound for a moment at its full volume, even in a game that is muted.
    /// </summary>
    private IEnumerator<Wait?> PlayWhenMixerIsSet()
    {
        while (MixerOptListener.inst is { isMixerStarted: false }) yield return null;
        Play();
    }

    public void Play()
    {
        if (IsNone(music))
        {
            Log.Warning("MusicPlayer has no 'music' clip", this);
            return;
        }
        if (IsNone(_source))
        {
            _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            _source.playOnAwake = false;
        }
        var source = _source!;
        var routeMixer = !IsNone(mixer) ? mixer : MixerOptListener.inst?.soundsMixer;
        source.outputGroup = IsNone(routeMixer) ? null : routeMixer!.FindMatchingGroups(mixerGroup).FirstOrDefault();
        if (source.outputGroup is null) Log.Warning($"MusicPlayer found no mixer group '{mixerGroup}'; the music volume option will not reach it", this);
        source.clip = music;
        source.volume = volume;
        source.loop = true;
        source.Play();
    }

    public void Stop()
    {
        if (!IsNone(_source)) _source!.Stop();
    }
}
