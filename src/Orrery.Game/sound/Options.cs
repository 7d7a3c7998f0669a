using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Game.Quest;

namespace Orrery.Game.Sound;

/// <summary>
/// The player's options for the whole run, each a persisted observable value: loaded from the
/// store when created, written at each change, nothing written until a value changes.
/// </summary>
public sealed class Options
{
    public const string MutePrefName = "OptionsMuteValue";
    public const string MusicVolumePrefName = "OptionsMusicVol";
    public const string SoundsVolumePrefName = "OptionsSoundsVol";
    public const string UseAccelerometerPrefName = "OptionsUseAccelerometer";
    public const string CombineByTapPrefName = "OptionsCombineByTap";
    public const string LargeTextPrefName = "OptionsLargeText";
    public const string LanguagePrefName = "OptionsLanguage";

    private static Options? _inst;

    private readonly List<string> _prefNames = [];

    public readonly ObservableValue<bool> mute;
    public readonly ObservableValue<float> musicVolume;
    public readonly ObservableValue<float> soundsVolume;
    public readonly ObservableValue<bool> useAccelerometer;

    /// <summary>With an item selected, tapping another item in the bar combines the two as dropping one on the other does. Off unless the player turns it on.</summary>
    public readonly ObservableValue<bool> combineByTap;

    /// <summary>Larger text in the dialog box, the tutorial and the panels.</summary>
    public readonly ObservableValue<bool> largeText;

    /// <summary>The language the player chose in the options (its code), or empty: the system's (or the command line's).</summary>
    public readonly ObservableValue<string> language;

    private Options()
    {
        mute = BoolValue(MutePrefName, false);
        musicVolume = FloatValue(MusicVolumePrefName, 1f);
        soundsVolume = FloatValue(SoundsVolumePrefName, 1f);
        useAccelerometer = BoolValue(UseAccelerometerPrefName, Device.HasTilt);
        combineByTap = BoolValue(CombineByTapPrefName, false);
        largeText = BoolValue(LargeTextPrefName, false);
        language = StringValue(LanguagePrefName, "");
    }

    public static Options inst => _inst ??= new Options();

    /// <summary>The store keys of every option, in the order they were made; a new game keeps exactly these (and the coins).</summary>
    public IReadOnlyList<string> PrefNames => _prefNames;

    private ObservableValue<bool> BoolValue(string prefName, bool initValue)
    {
        _prefNames.Add(prefName);
        return new(ObservableValue<bool>.GetBoolPref, ObservableValue<bool>.SetBoolPref, prefName, initValue);
    }

    private ObservableValue<string> StringValue(string prefName, string initValue)
    {
        _prefNames.Add(prefName);
        return new(key => Prefs.GetString(key, initValue), Prefs.SetString, prefName, initValue);
    }

    private ObservableValue<float> FloatValue(string prefName, float initValue)
    {
        _prefNames.Add(prefName);
        return new(key => Prefs.GetFloat(key, initValue), Prefs.SetFloat, prefName, initValue);
    }

    /// <summary>A snapshot of the four values.</summary>
    public sealed record Config(bool mute, float musicVolume, float soundsVolume, bool useAccelerometer);

    /// <summary>Writes all four values: music, sounds, mute, tilt.</summary>
    public void SaveForce()
    {
        musicVolume.Save();
        soundsVolume.Save();
        mute.Save();
        useAccelerometer.Save();
    }

    public Config GetConfig() => new(mute.Value, musicVolume.Value, soundsVolume.Value, useAccelerometer.Value);

    /// <summary>Sets mute, music, sounds and tilt in that order (each notifies only when it changes), then optionally writes all.</summary>
    public void SetConfig(Config config, bool save)
    {
        mute.Value = config.mute;
        musicVolume.Value = config.musicVolume;
        soundsVolume.Value = config.soundsVolume;
        useAccelerometer.Value = config.useAccelerometer;
        if (save) SaveForce();
    }

    internal static void ResetStatics() => _inst = null;
}
