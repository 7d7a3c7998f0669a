/*
 * Keeps the bar's tint and icons in step with the shared mute option. A tap only flips the option;
 * the look follows when the option notifies OnMuteChanged, so a mute changed elsewhere, such as by
 * the sliders of the options window, shows here too.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;
using Orrery.Game.Flow;

namespace Orrery.Game.Sound;

/// <summary>The small always-visible bar: a mute button tinted by the mute state and a button that opens the options window.</summary>
public class OptionsBar : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public Image? muteImg;
    public Color mutedColor = new(0f, 0f, 0f, 1f);
    public Color unmutedColor = new(1f, 1f, 1f, 0.5f);
    public SceneObject? mutedIcon;
    public SceneObject? unmutedIcon;

    private bool _listening;

    public void OnPersistInit(PersistSceneObject persist)
    {
        Options.inst.mute.AddListenerDelegate(OnMuteChanged);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        Options.inst.mute.RemoveListenerDelegate(OnMuteChanged);
    }

    private void OnMuteChanged(bool muted)
    {
        if (!IsNone(muteImg)) muteImg!.color = muted ? mutedColor : unmutedColor;
        // The two icons are switched in opposite directions, and each part of the bar may be left
        // unset.
        if (!IsNone(mutedIcon)) mutedIcon!.SetActive(muted);
        if (!IsNone(unmutedIcon)) unmutedIcon!.SetActive(!muted);
    }

    public void OnClick_Options() => OptionsWindow.inst?.Show();

    public void OnClick_Mute()
    {
        var mute = Options.inst.mute;
        mute.Value = !mute.Value;
    }
}
