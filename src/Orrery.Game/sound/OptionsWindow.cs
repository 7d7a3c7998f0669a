/*
 * Connects the controls of the options panel with the shared option values in both directions. A
 * control's handler writes the option, and the option's notification comes back through a Copy
 * method that sets the control silently. Show and Hide pair a stop of game time with its release,
 * and timeScaleBeforeShow carries the pace from one to the other. OnPersistInit publishes the
 * instance and subscribes, and OnDestroy undoes the subscriptions.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Sound;

/// <summary>
/// The options panel: music and sound volume sliders, the tilt toggle, and the comfort page's
/// toggles (combining by tapping, large text). Game time stands still
/// while it is shown. Its operations are bound to the panel's controls.
/// </summary>
public class OptionsWindow : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>Taps after which the developer objects are revealed.</summary>
    public const int DebugClickThreshold = 20;

    public Slider? musicVol;
    public Slider? soundsVol;
    public Toggle? accelerometerToggle;
    public Toggle? combineByTapToggle;
    public Toggle? largeTextToggle;
    public List<SceneObject> debugObjects = [];

    [NonSerialized] public float? timeScaleBeforeShow;
    [NonSerialized] public int clickCnt;

    private bool _listening;

    /// <summary>The initialised window.</summary>
    public static OptionsWindow? inst
    {
        get => IsNone(_inst) ? null : _inst;
        private set => _inst = value;
    }

    private static OptionsWindow? _inst;

    public void OnPersistInit(PersistSceneObject persist)
    {
        inst = this;
        // The panel begins closed; no pace has been stored yet, so this release passes 1.
        Hide();
        var options = Options.inst;
        options.musicVolume.AddListenerDelegate(CopyMusicVolume);
        options.soundsVolume.AddListenerDelegate(CopySoundsVolume);
        options.useAccelerometer.AddListenerDelegate(CopyUseAccelerometer);
        options.combineByTap.AddListenerDelegate(CopyCombineByTap);
        options.largeText.AddListenerDelegate(CopyLargeText);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        var options = Options.inst;
        options.musicVolume.RemoveListenerDelegate(CopyMusicVolume);
        options.soundsVolume.RemoveListenerDelegate(CopySoundsVolume);
        options.useAccelerometer.RemoveListenerDelegate(CopyUseAccelerometer);
        options.combineByTap.RemoveListenerDelegate(CopyCombineByTap);
        options.largeText.RemoveListenerDelegate(CopyLargeText);
    }

    public void Show()
    {
        clickCnt = 0;
        thisSceneObject.SetActive(true);
        // A scene change's fade may be holding time already: the pace to go back to is the one before it.
        var running = TimeStops.Stop(this);
        // Only the first Show stores a pace. A second one without a Hide between them keeps it, so
        // a value read while time is already stopped cannot replace it.
        timeScaleBeforeShow ??= running;
    }

    public void Hide()
    {
        thisSceneObject.SetActive(false);
        TimeStops.Release(this, timeScaleBeforeShow ?? 1f);
        // Cleared so that the next Show stores a fresh pace instead of keeping this one.
        timeScaleBeforeShow = null;
    }

    public void OnMusicSliderChanged(float value)
    {
        var options = Options.inst;
        // An unchanged value leaves early, which also keeps RecomputeMute from lifting a mute that
        // was chosen on the bar.
        if (value == options.musicVolume.Value) return;
        options.musicVolume.Value = value;
        // A real slider move decides mute anew: music at 0.5 with sounds at 0 gives false, even if
        // the bar had muted the game, while 0 and 0 gives true.
        RecomputeMute(options);
    }

    public void OnSoundsSliderChanged(float value)
    {
        var options = Options.inst;
        if (value == options.soundsVolume.Value) return;
        options.soundsVolume.Value = value;
        RecomputeMute(options);
    }

    /// <summary>Both volumes at 0 is muted; either above 0 is not.</summary>
    private static void RecomputeMute(Options options) =>
        options.mute.Value = options.musicVolume.Value == 0f && options.soundsVolume.Value == 0f;

    public void OnUseAccelerationToggleChange(bool value) => Options.inst.useAccelerometer.Value = value;

    public void OnCombineByTapToggleChange(bool value) => Options.inst.combineByTap.Value = value;

    public void OnLargeTextToggleChange(bool value) => Options.inst.largeText.Value = value;

    public void OnClick_GotoMainMenu()
    {
        // Closing comes first so that the time stop is released before the scene loads; in the
        // main menu itself, closing is all that happens.
        Hide();
        if (World.Current?.Scenes.ActiveScene.Name == MainMenuSceneName) return;
        SimpleQuest.Instance?.Scenes?.LoadScene(MainMenuSceneName, false, 0.25f);
    }

    public void UpClickCounter()
    {
        clickCnt++;
        Log.Info("clickCnt " + clickCnt, this);
        // The comparison lets 20 taps pass without effect, so the 21st since the last Show reveals
        // the objects.
        if (clickCnt <= DebugClickThreshold) return;
        foreach (var obj in debugObjects ?? [])
            if (!IsNone(obj)) obj.SetActive(true);
    }

    /// <summary>
    /// Setting the slider without notifying keeps the option's change from coming back as another
    /// slider change; the other Copy methods follow the same rule.
    /// </summary>
    private void CopyMusicVolume(float value)
    {
        if (!IsNone(musicVol)) musicVol!.SetValueWithoutNotify(value);
    }

    private void CopySoundsVolume(float value)
    {
        if (!IsNone(soundsVol)) soundsVol!.SetValueWithoutNotify(value);
    }

    private void CopyUseAccelerometer(bool value)
    {
        if (!IsNone(accelerometerToggle)) accelerometerToggle!.SetIsOnWithoutNotify(value);
    }

    private void CopyCombineByTap(bool value)
    {
        if (!IsNone(combineByTapToggle)) combineByTapToggle!.SetIsOnWithoutNotify(value);
    }

    private void CopyLargeText(bool value)
    {
        if (!IsNone(largeTextToggle)) largeTextToggle!.SetIsOnWithoutNotify(value);
    }

    internal static void ResetStatics() => _inst = null;
}
