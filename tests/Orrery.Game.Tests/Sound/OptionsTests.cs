/*
 * Exercises the audio options from stored preferences through the Options values, the options
 * window and the mute bar down to the mixer's decibel parameters. Each test builds a FlowGame
 * around its own mixer, steps frames until the mixer listener has started, changes a value through
 * the window or Options.inst, and reads the outcome from the mixer, the preferences or the log.
 * Options.inst, OptionsWindow.inst and Prefs are reached statically, so a game has to exist before
 * they are read, and it is disposed before the next one is built.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Flow;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Flow;
using Orrery.Platform.Storage;
using static Orrery.Game.Tests.Sound.OptionsScene;

namespace Orrery.Game.Tests.Sound;

public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// preference database.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orrery-options-").FullName;

    /// <summary>
    /// Runs after the test body, when the using blocks have already closed the stores that had
    /// files in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Looked up afresh on each use, so after a restart it yields the second game's window and not
    /// the one of the disposed game.
    /// </summary>
    private static OptionsWindow Window => OptionsWindow.inst!;

    [Fact]
    public void A_first_start_without_tilt_has_full_volumes_unmuted_and_writes_nothing()
    {
        var mixer = AudioMixer.CreateStandard();
        using var game = new FlowGame(Source(mixer), "Hall");
        game.Frames(2);

        var options = Options.inst;
        Assert.Equal(new Options.Config(false, 1f, 1f, false), options.GetConfig());
        // Reading the defaults must not store them; a key starting with "Options" may appear only
        // once a value has been changed.
        Assert.DoesNotContain(game.Game.Store.Snapshot().Keys, k => k.StartsWith("Options", StringComparison.Ordinal));
        // Full volume is 0 dB, since 20 * log10(1) = 0.
        Assert.Equal([0f, 0f, 0f], new[] { "VolAll", "VolMus", "VolSnd" }.Select(p => Db(mixer, p)));
        Assert.Equal(1f, Window.musicVol!.Value);
        Assert.False(Window.accelerometerToggle!.IsOn);
        Assert.False(Window.SceneObject.ActiveSelf);
        var bar = SceneObject.Find("UI/Canvas/OptionsBar")!.GetComponent<OptionsBar>()!;
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), bar.muteImg!.color);
        Assert.True(bar.unmutedIcon!.ActiveSelf);
        Assert.False(bar.mutedIcon!.ActiveSelf);
    }

    [Fact]
    public void Options_changed_in_the_window_are_restored_after_a_restart_and_applied_to_the_mixer_once_it_has_started()
    {
        var path = Path.Combine(_folder, "prefs.db");
        // The usings unwind in reverse order: the game is disposed first, then the store, and only
        // then is the same file opened again below.
        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(Source(AudioMixer.CreateStandard()), "Hall", store))
        {
            game.Frames(2);
            Window.Show();
            Window.musicVol!.Value = 0.5f;
            Window.soundsVol!.Value = 0.25f;
            Window.accelerometerToggle!.IsOn = true;
            Window.Hide();
            // Muting goes through the bar's button after the window has closed, so the restart
            // covers values written from both places.
            SceneObject.Find("UI/Canvas/OptionsBar")!.GetComponent<OptionsBar>()!.OnClick_Mute();
        }

        var mixer = AudioMixer.CreateStandard();
        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(Source(mixer), "Hall", store))
        {
            // No frame has been stepped yet: the options and the window's controls are restored
            // while the game is being built, ahead of the mixer.
            Assert.Equal(new Options.Config(true, 0.5f, 0.25f, true), Options.inst.GetConfig());
            Assert.Equal(0.5f, Window.musicVol!.Value);
            Assert.Equal(0.25f, Window.soundsVol!.Value);
            Assert.True(Window.accelerometerToggle!.IsOn);
            // Left alone until one frame after the listener started.
            Assert.False(MixerOptListener.inst!.isMixerStarted);
            Assert.Equal(0f, Db(mixer, "VolMus"));

            game.Frames(1);
            Assert.True(MixerOptListener.inst.isMixerStarted);
            // Half volume is 20 * log10(0.5) = -6.0206 dB and a quarter is twice that. Muting
            // lowers only VolAll, so the separate volumes keep their levels underneath it.
            Assert.Equal(-6.0206f, Db(mixer, "VolMus"), 3);
            Assert.Equal(-12.0412f, Db(mixer, "VolSnd"), 3);
            Assert.Equal(-80f, Db(mixer, "VolAll"));
            // The whole sequence is compared, so each handler has to run once and in this order; a
            // second application of the options at start-up would fail here.
            Assert.Equal(["OnMusicVolumeChanged(0.5)", "OnSoundsVolumeChanged(0.25)", "OnMuteChanged(True)"],
                game.Game.Texts(LogLevel.Info).Where(t => t.StartsWith("On", StringComparison.Ordinal)));
            var bar = SceneObject.Find("UI/Canvas/OptionsBar")!.GetComponent<OptionsBar>()!;
            Assert.Equal(new Color(0f, 0f, 0f, 1f), bar.muteImg!.color);
            Assert.True(bar.mutedIcon!.ActiveSelf);
        }
    }

    /// <summary>
    /// The formula gives exactly -80 for 0.0001, as log10 is -4. Zero has no finite logarithm and
    /// lands on the same floor, while 1.5 would give about +3.5 dB and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.25f, -12.0412f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(1.5f, 0f)]
    public void A_linear_volume_reaches_the_mixer_as_twenty_log10_decibels_clamped_at_minus_80(float volume, float decibels)
    {
        var mixer = AudioMixer.CreateStandard();
        using var game = new FlowGame(Source(mixer), "Hall");
        game.Frames(2);

        // The values are set directly, and no frame is stepped before the checks, so the mixer has
        // to follow within the assignment itself.
        Options.inst.musicVolume.Value = volume;
        Options.inst.soundsVolume.Value = volume;

        Assert.Equal(decibels, MixerOptListener.ToMixerVolume(volume), 3);
        Assert.Equal(decibels, Db(mixer, "VolMus"), 3);
        Assert.Equal(decibels, Db(mixer, "VolSnd"), 3);
        // Holds for the zero case too: two volumes of zero set on Options do not mute. Muting at
        // zero comes from the window's sliders, as the next test shows.
        Assert.Equal(0f, Db(mixer, "VolAll"));
    }

    [Fact]
    public void Both_sliders_at_zero_mute_and_raising_one_unmutes()
    {
        var mixer = AudioMixer.CreateStandard();
        using var game = new FlowGame(Source(mixer), "Hall");
        game.Frames(2);
        Window.Show();

        Window.musicVol!.Value = 0f;
        // One silent slider is not enough; the mute follows when the second one reaches zero as
        // well.
        Assert.False(Options.inst.mute.Value);
        Window.soundsVol!.Value = 0f;
        Assert.True(Options.inst.mute.Value);
        Assert.Equal(-80f, Db(mixer, "VolAll"));

        Window.musicVol.Value = 0.5f;
        Assert.False(Options.inst.mute.Value);
        Assert.Equal(0f, Db(mixer, "VolAll"));
        Assert.Equal(-6.0206f, Db(mixer, "VolMus"), 3);
        // Unmuting restores VolAll only. The sounds slider is still at zero, so its own parameter
        // stays on the floor.
        Assert.Equal(-80f, Db(mixer, "VolSnd"));
        Assert.Equal(0.5f, Prefs.GetFloat(Options.MusicVolumePrefName));
        // The fallback of 9 tells a stored 0 from a missing key, which would return 9.
        Assert.Equal(0, Prefs.GetInt(Options.MutePrefName, 9));
    }

    /// <summary>
    /// With no opening there is no remembered scale and Hide sets 1. With two, the second Show
    /// finds the scale already at 0 and must not remember that, or closing would leave the game
    /// frozen.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    public void The_window_stops_game_time_while_open_and_closing_gives_back_the_time_scale_of_the_first_opening(int openings, float afterClose)
    {
        using var game = new FlowGame(Source(AudioMixer.CreateStandard()), "Hall");
        game.Frames(2);
        // A scale other than 1 lets the restored value be told from the fallback.
        game.World.TimeScale = 0.5f;

        for (var i = 0; i < openings; i++)
        {
            Window.Show();
            Assert.Equal(0f, game.World.TimeScale);
            game.Frames(1);
        }
        Window.Hide();

        Assert.Equal(afterClose, game.World.TimeScale);
        // The remembered scale is cleared on closing, so the next opening takes the scale in force
        // at that time.
        Assert.Null(Window.timeScaleBeforeShow);
        Assert.False(Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_music_waits_for_the_mixer_to_take_the_options_so_a_muted_game_is_silent_from_its_first_frame()
    {
        var mixer = AudioMixer.CreateStandard();
        var music = new AudioClip("music", "sounds/music.wav", 4f);
        var store = new MemoryPreferenceStore();
        // Stored before the game is built, because the options are read during its start-up.
        store.SetInt(Options.MutePrefName, 1);
        using var game = new FlowGame(Source(mixer, music), "Hall", store);
        var player = PersistSceneObject.GetGm("UI")!.GetComponentInChildren<MusicPlayer>()!;

        // Stops at the first frame in which the music plays, so the mixer level checked after the
        // loop is the one the music started under. Three frames are the most it may take.
        for (var frame = 0; frame < 3 && player.Source is not { isPlaying: true }; frame++)
        {
            Assert.False(player.Source is { isPlaying: true } && Db(mixer, "VolAll") > -80f, "music playing before the mute reached the mixer");
            game.Frames(1);
        }

        Assert.True(player.Source!.isPlaying);
        Assert.Equal(-80f, Db(mixer, "VolAll"));
    }

    [Fact]
    public void While_the_window_is_open_sound_effects_hold_and_the_looped_music_plays_on_through_the_music_group()
    {
        var mixer = AudioMixer.CreateStandard();
        var music = new AudioClip("music", "sounds/music.wav", 4f);
        using var game = new FlowGame(Source(mixer, music), "Hall");
        game.Frames(2);
        var player = PersistSceneObject.GetGm("UI")!.GetComponentInChildren<MusicPlayer>()!.Source!;
        Assert.Same(mixer.FindGroup("mus"), player.outputGroup);
        Assert.True(player.loop);
        var id = SoundManager.Instance!.Play(new AudioClip("tap", "sounds/tap.wav", 10f));
        var effect = SoundManager.Instance.AllSources.Single(s => s.ID == id);

        Window.Show();
        game.Frames(2);
        Assert.True(effect.paused);
        Assert.True(player.isPlaying);
        Window.musicVol!.Value = 0.5f;
        // The effective volume includes the mixer group: -6.02 dB turns back into a factor of 0.5
        // on a source at full volume.
        Assert.Equal(0.5f, player.EffectiveVolume, 3);
        // A long run with the window open; the 4-second clip goes on because its source loops.
        game.Frames(300);
        Assert.True(player.isPlaying);

        Window.Hide();
        game.Frames(2);
        Assert.False(effect.paused);
        Assert.True(effect.audioSource.isPlaying);
    }

    [Fact]
    public void The_twenty_first_tap_after_opening_reveals_the_developer_objects_and_reopening_counts_again()
    {
        using var game = new FlowGame(Source(AudioMixer.CreateStandard()), "Hall");
        game.Frames(1);
        var debug = Window.debugObjects[0];

        Window.Show();
        for (var i = 0; i < 20; i++) Window.UpClickCounter();
        Window.Hide();
        // Reopening sets the counter back. Without that, the 40 taps made by the end of the second
        // loop would have passed the threshold of 21.
        Window.Show();
        for (var i = 0; i < 20; i++) Window.UpClickCounter();
        Assert.False(debug.ActiveSelf);
        Window.UpClickCounter();

        Assert.True(debug.ActiveSelf);
        Assert.Equal(21, Window.clickCnt);
        Assert.Equal("clickCnt 21", game.Game.Texts(LogLevel.Info).Last());
    }

    [Theory]
    [InlineData("Hall", "MainMenu")]
    [InlineData("MainMenu", "MainMenu")]
    public void Going_to_the_main_menu_hides_the_window_and_asks_the_loader_unless_already_there(string from, string expected)
    {
        using var game = new FlowGame(Source(AudioMixer.CreateStandard()), "Hall");
        // The game starts in the hall, so the case that is already in the menu has to load it
        // first.
        if (from != "Hall") game.Load(from);
        game.Frames(1);
        Window.Show();

        Window.OnClick_GotoMainMenu();

        Assert.False(Window.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.World.TimeScale);
        // A load is expected only when the target differs from the current scene; the window
        // closes and time runs again in both cases.
        Assert.Equal(from != expected, SimpleQuest.Instance!.Scenes!.isLoading);
        game.Frames(20);
        Assert.Equal(expected, game.ActiveScene.Name);
        // The trip leaves no last-scene key in the preferences.
        Assert.False(Prefs.HasKey(SceneLoader.LAST_SCENE_PREF_KEY));
    }
}
