/*
 * Plays the authored start-up, menu and room scenes frame by frame and checks the progress bar,
 * the fade, the music level and the options interface by their visible and stored results. Start
 * builds a FlowGame over a content library but loads nothing, which leaves a test room to adjust
 * the world before its first Load. Click then drives the interface with a press and a release
 * through InputState, in tests that have installed PointerSystem. Much of the state is static
 * (Options.inst, MixerOptListener.inst, Assets.Provider), so every test holds its game in a using
 * declaration, whose disposal resets the flow and sound statics.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Flow;

/// <summary>The game's own start-up scene, main menu and persistent interface, played from the content folder.</summary>
public sealed class ContentFlowTests
{
    private static FlowGame Start(IPreferenceStore? store = null)
    {
        ContentTypes.Register(typeof(SoundManager).Assembly);
        // A null result becomes an exception here, so a missing folder is reported by name and not
        // as a scene that fails to load later.
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        var game = new FlowGame(new ContentSceneSource(library), null, store);
        // The provider is static and shares the library with the scene source. No first scene was
        // passed to the constructor, so it is in place before a test loads anything.
        Assets.Provider = new ContentResourceProvider(library);
        return game;
    }

    /// <summary>
    /// The cast holds for games made by Start, which wraps a ContentSceneSource.
    /// </summary>
    private static ContentLibrary Library(FlowGame game) => ((ContentSceneSource)game.World.Scenes.Source).Library;

    private static void Click(FlowGame game, string path)
    {
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        // The tap lands on the centre of the target's current screen rectangle, so the target must
        // have a RectTransform and nothing that takes taps may cover that point.
        var at = ((RectTransform)target.Transform).ScreenRect.center;
        var input = InputState.Of(game.World);
        input.PointerDown(InputState.MousePointerId, at);
        // Press and release fall in separate frames, so the interface sees the button held before
        // it sees it let go.
        game.Frames(1);
        input.PointerUp(InputState.MousePointerId, at);
        game.Frames(1);
    }

    [Fact]
    public void The_game_starts_with_its_progress_bar_and_fades_into_the_main_menu_with_one_persistent_interface()
    {
        var store = new MemoryPreferenceStore();
        // Stored before the world exists, so that start-up reads it; the mixer and player checks
        // at the end depend on this 0.5.
        store.SetFloat(Options.MusicVolumePrefName, 0.5f);
        using var game = Start(store);
        // Spreads the load over ten frames, which leaves time to read the progress text and bar
        // halfway, at 50%.
        game.World.Scenes.BackgroundLoadFrames = 10;

        game.Load(game.World.Scenes.BuildList[0]);
        Assert.Equal("Preloader", game.ActiveScene.Name);
        Assert.Empty(Library(game).Diagnostics);
        var ui = PersistSceneObject.GetGm("UI")!;
        var optionsBar = ui.Transform.Find("Canvas/OptionsBar")!.SceneObject;
        Assert.False(optionsBar.ActiveSelf);
        var text = SceneObject.Find("CanvasForUi/ProgressText")!.GetComponent<Text>()!;
        var fill = SceneObject.Find("CanvasForUi/ProgressFrame/ProgressFill")!.GetComponent<Image>()!;

        game.Frames(6);
        Assert.Equal("Loaded... 50%", text.text);
        Assert.Equal(0.5f, fill.FillAmount, 4);
        game.FramesUntil(() => game.ActiveScene.Name == "MainMenu");

        Assert.Empty(Library(game).Diagnostics);
        // The search covers the persistent scene, the loaded scenes and switched-off objects, so a
        // second copy left anywhere fails it. Comparing with the object taken during the preloader
        // shows that it was carried over, not rebuilt.
        Assert.Same(ui, Assert.Single(game.AllObjects(), o => o.GetComponent<PersistSceneObject>() is not null));
        Assert.True(optionsBar.ActiveSelf);
        Assert.False(ui.Transform.Find("Canvas/Inventory")!.SceneObject.ActiveSelf);
        var fade = ui.GetComponentInChildren<FadeScreen>()!;
        Assert.True(fade.IsFading);
        // Game time stands still during the fade, so the fade itself must advance on real time or
        // the wait below would run into its frame limit.
        Assert.Equal(0f, game.World.TimeScale);
        game.FramesUntil(() => !fade.IsFading);
        Assert.Equal(1f, game.World.TimeScale);
        Assert.False(fade.img!.Enabled);

        var mixer = MixerOptListener.inst!.soundsMixer!;
        Assert.Equal("SoundsMixer", mixer.Name);
        Assert.True(mixer.GetFloat("VolMus", out var music));
        // The mixer works in decibels: 20 * log10(0.5) = -6.0206.
        Assert.Equal(-6.0206f, music, 3);
        var player = ui.GetComponentInChildren<MusicPlayer>()!.Source!;
        Assert.Equal("music_house_loop", player.clip!.Name);
        Assert.Same(mixer.FindGroup("mus"), player.outputGroup);
        Assert.True(player.isPlaying);
        Assert.Equal(0.8f * 0.5f, player.EffectiveVolume, 3);
    }

    [Fact]
    public void The_options_bar_and_window_answer_real_taps()
    {
        using var game = Start();
        // Without this the presses and releases from Click would not be turned into taps on
        // interface objects.
        PointerSystem.Install(game.World);
        // The bar is part of the in-game interface, which the main menu switches off.
        game.Load("EntranceHall");
        game.Frames(2);
        var mixer = MixerOptListener.inst!.soundsMixer!;
        var bar = SceneObject.Find("UI/Canvas/OptionsBar")!.GetComponent<OptionsBar>()!;

        Click(game, "UI/Canvas/OptionsBar/MuteButton");
        Assert.True(Options.inst.mute.Value);
        Assert.True(mixer.GetFloat("VolAll", out var all));
        // Muting drives the overall level to -80 dB, whereas the 0.5 volume of the start-up test
        // gives about -6 dB.
        Assert.Equal(-80f, all);
        Assert.Equal(Color.black, bar.muteImg!.color);
        Assert.True(bar.mutedIcon!.ActiveSelf);

        Click(game, "UI/Canvas/OptionsBar/OptionsButton");
        var window = OptionsWindow.inst!;
        Assert.True(window.SceneObject.ActiveSelf);
        // The window stops game time, yet the taps below still have to work, so pointer handling
        // must not depend on the time scale.
        Assert.Equal(0f, game.World.TimeScale);
        Assert.False(bar.SceneObject.ActiveSelf);

        Click(game, "UI/WindowCanvas/OptionsWindow/Panel/Settings/TiltToggle");
        Assert.True(Options.inst.useAccelerometer.Value);
        Click(game, "UI/WindowCanvas/OptionsWindow/Panel/CloseButton");
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.World.TimeScale);
        Assert.True(bar.SceneObject.ActiveSelf);
        // Both switches are stored as the integer 1, whether set in the window or on the bar.
        Assert.Equal(1, Prefs.GetInt(Options.UseAccelerometerPrefName));
        Assert.Equal(1, Prefs.GetInt(Options.MutePrefName));
    }

    [Fact]
    public void The_options_window_shows_one_page_at_a_time_under_its_tabs_and_opens_on_the_settings()
    {
        using var game = Start();
        PointerSystem.Install(game.World);
        game.Load("MainMenu");
        game.Frames(2);
        const string panel = "UI/WindowCanvas/OptionsWindow/Panel";
        // Reads the page's own switch through its parent, because SceneObject.Find returns active
        // objects and a hidden page would not be found. The panel itself must be active, so the
        // window has to be open first.
        bool Shown(string page) => SceneObject.Find(panel)!.Transform.Find(page)!.SceneObject.ActiveSelf;

        // In the menu the options open from the menu's own button.
        Click(game, "CanvasForUi/MainMenu/OptionsButton");
        Assert.Equal((true, false, false), (Shown("Settings"), Shown("Help"), Shown("Credits")));
        Assert.True(Shown("Tabs/SettingsTab/Lit"));

        Click(game, panel + "/Tabs/HelpTab");
        Assert.Equal((false, true, false), (Shown("Settings"), Shown("Help"), Shown("Credits")));
        Assert.Equal((false, true), (Shown("Tabs/SettingsTab/Lit"), Shown("Tabs/HelpTab/Lit")));
        Click(game, panel + "/Tabs/CreditsTab");
        Assert.Equal((false, false, true), (Shown("Settings"), Shown("Help"), Shown("Credits")));

        Click(game, panel + "/CloseButton");
        // The window was closed on Credits, so finding Settings after this tap shows that opening
        // resets the page instead of keeping the last one.
        Click(game, "CanvasForUi/MainMenu/OptionsButton");

        Assert.Equal((true, false, false), (Shown("Settings"), Shown("Help"), Shown("Credits")));
        Assert.Equal((true, false), (Shown("Tabs/SettingsTab/Lit"), Shown("Tabs/CreditsTab/Lit")));
    }
}
