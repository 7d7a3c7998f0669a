/*
 * Carries the sound options over to three mixer parameters. OnPersistInit subscribes to the
 * options, Start waits one step and then opens the gate isMixerStarted, and from there each option
 * change goes through its handler to SetParameter. Changes that arrive before the gate opens are
 * dropped by the handlers, which loses nothing because StartMixer reads all three current values
 * itself. The music player also waits on this flag before it starts its track.
 */
using System.Globalization;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Routines;
using Orrery.Game.Flow;

namespace Orrery.Game.Sound;

/// <summary>
/// Applies the options to the sounds mixer: music volume to "VolMus", sound volume to "VolSnd"
/// and mute to "VolAll", in decibels. The mixer is left alone until one frame after the
/// component starts; what was set before is applied then.
/// </summary>
public class MixerOptListener : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public const string VolumeAllParameter = "VolAll";
    public const string VolumeMusicParameter = "VolMus";
    public const string VolumeSoundsParameter = "VolSnd";

    /// <summary>The level of a muted mixer.</summary>
    public const float MutedDecibels = -80f;

    public AudioMixer? soundsMixer;

    [NonSerialized] public bool isMixerStarted;

    private bool _listening;

    /// <summary>The initialised listener.</summary>
    public static MixerOptListener? inst
    {
        // Turns anything IsNone rejects into a plain null, so callers can rely on "?." and pattern
        // checks.
        get => IsNone(_inst) ? null : _inst;
        private set => _inst = value;
    }

    private static MixerOptListener? _inst;

    /// <summary>A linear volume (0 to 1) as mixer decibels: 1 is 0 dB, 0.5 about −6.02 dB, 0 is −80 dB.</summary>
    public static float ToMixerVolume(float volume) => Decibels.FromGain(volume);

    public void OnPersistInit(PersistSceneObject persist)
    {
        inst = this;
        var options = Options.inst;
        options.musicVolume.AddListenerDelegate(OnMusicVolumeChanged);
        options.soundsVolume.AddListenerDelegate(OnSoundsVolumeChanged);
        options.mute.AddListenerDelegate(OnMuteChanged);
        _listening = true;
    }

    protected override void Start() => StartRoutine(StartMixer());

    private IEnumerator<Wait?> StartMixer()
    {
        yield return null;
        // The flag has to be set before the three calls below, since each handler returns at once
        // while it is false.
        isMixerStarted = true;
        var options = Options.inst;
        OnMusicVolumeChanged(options.musicVolume.Value);
        OnSoundsVolumeChanged(options.soundsVolume.Value);
        OnMuteChanged(options.mute.Value);
    }

    protected override void OnDestroy()
    {
        // Without an earlier OnPersistInit there is nothing to remove, and reading Options.inst
        // could create the options just for that.
        if (!_listening) return;
        _listening = false;
        var options = Options.inst;
        options.musicVolume.RemoveListenerDelegate(OnMusicVolumeChanged);
        options.soundsVolume.RemoveListenerDelegate(OnSoundsVolumeChanged);
        options.mute.RemoveListenerDelegate(OnMuteChanged);
    }

    private void OnMusicVolumeChanged(float value)
    {
        if (!isMixerStarted) return;
        Log.Info("OnMusicVolumeChanged(" + value.ToString(CultureInfo.InvariantCulture) + ")", this);
        SetParameter(VolumeMusicParameter, ToMixerVolume(value));
    }

    private void OnSoundsVolumeChanged(float value)
    {
        if (!isMixerStarted) return;
        Log.Info("OnSoundsVolumeChanged(" + value.ToString(CultureInfo.InvariantCulture) + ")", this);
        SetParameter(VolumeSoundsParameter, ToMixerVolume(value));
    }

    private void OnMuteChanged(bool muted)
    {
        if (!isMixerStarted) return;
        Log.Info("OnMuteChanged(" + (muted ? "True" : "False") + ")", this);
        // Mute has a parameter of its own, so unmuting returns it to 0 dB while the music and
        // sound levels stay as they were set.
        SetParameter(VolumeAllParameter, muted ? MutedDecibels : 0f);
    }

    private void SetParameter(string name, float decibels)
    {
        if (IsNone(soundsMixer))
        {
            Log.Warning($"MixerOptListener has no 'soundsMixer'; '{name}' is not set", this);
            return;
        }
        // SetFloat answers false when it could not set the parameter; the warning makes a name
        // that differs between code and mixer visible.
        if (!soundsMixer!.SetFloat(name, decibels))
            Log.Warning($"The mixer '{soundsMixer.Name}' has no parameter '{name}'", this);
    }

    internal static void ResetStatics() => _inst = null;
}
