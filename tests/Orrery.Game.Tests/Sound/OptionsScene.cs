/*
 * Assembles in code a persistent interface with sound options, for tests that need no shipped
 * content. Loading "Hall" builds it under one object with the key "UI"; "MainMenu" adds nothing,
 * so a test can move there and see what the interface carries over. The mixer passed to Source is
 * the one the listener drives, and Db reads the resulting levels back from it.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Sound;

/// <summary>A scene with a persistent interface like the game's: mixer listener, music, options bar and options window.</summary>
internal static class OptionsScene
{
    public static CodeSceneSource Source(AudioMixer mixer, AudioClip? music = null) => new CodeSceneSource()
        .Add("Hall", s => AddUi(s, mixer, music))
        .Add("MainMenu", _ => { });

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = parent.Scene!.CreateObject(name);
        // The false keeps the child's local placement as it is instead of preserving its place in
        // the world.
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static void AddUi(Scene scene, AudioMixer mixer, AudioClip? music)
    {
        var ui = scene.CreateObject("UI");
        ui.AddComponent<PersistSceneObject>().key = "UI";
        Child(ui, "Mixer").AddComponent<MixerOptListener>().soundsMixer = mixer;
        // Without a clip there is no music player at all, rather than one with nothing to play.
        if (music is not null) Child(ui, "Music").AddComponent<MusicPlayer>().music = music;

        var canvas = Child(ui, "Canvas");
        canvas.AddComponent<Canvas>();
        var barObject = Child(canvas, "OptionsBar");
        var bar = barObject.AddComponent<OptionsBar>();
        var muteButton = Child(barObject, "MuteButton");
        bar.muteImg = muteButton.AddComponent<Image>();
        bar.mutedIcon = Child(muteButton, "Muted");
        bar.unmutedIcon = Child(muteButton, "Sound");

        var windowObject = Child(ui, "OptionsWindow");
        windowObject.AddComponent<DisableOptionsBarWhenActive>();
        var window = windowObject.AddComponent<OptionsWindow>();
        window.musicVol = Child(windowObject, "MusicSlider").AddComponent<Slider>();
        window.soundsVol = Child(windowObject, "SoundsSlider").AddComponent<Slider>();
        window.accelerometerToggle = Child(windowObject, "TiltToggle").AddComponent<Toggle>();
        // The controls reach the window only through these listeners, so a test can change a
        // slider or the toggle and have the window's own handler run. They are attached after the
        // fields are filled, because each one is reached through its field.
        window.musicVol.onValueChanged.AddListener(window.OnMusicSliderChanged);
        window.soundsVol.onValueChanged.AddListener(window.OnSoundsSliderChanged);
        window.accelerometerToggle.onValueChanged.AddListener(window.OnUseAccelerationToggleChange);
        var debug = Child(windowObject, "Debug");
        // Starts hidden, so a test can tell whether the window has shown its debug objects.
        debug.SetActive(false);
        window.debugObjects = [debug];
    }

    public static float Db(AudioMixer mixer, string parameter)
    {
        // A misspelt parameter fails here by name instead of passing for a level of 0.
        Assert.True(mixer.GetFloat(parameter, out var db), $"no mixer parameter '{parameter}'");
        return db;
    }
}
