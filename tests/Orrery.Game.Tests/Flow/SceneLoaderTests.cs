/*
 * Exercises SceneLoader in a three-scene world: requests made while it is busy, timed and
 * background switches, refused scenes, build order and the remembered last scene. Each test starts
 * a FlowGame in a chosen scene, makes a request through the Loader property and steps frames until
 * the active scene changes. Waiting is counted in fixed frames of a sixtieth of a second, so
 * expected times come with a tolerance of a few frames. The loader, the preferences and the time
 * scale are shared state of the running world, which is why a test builds its own game before
 * touching them.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Flow;

public sealed class SceneLoaderTests
{
    private const float Frame = GameWorld.Step;

    /// <summary>Hall (with a persistent fade screen when a fade time is given), Study and MainMenu, in that build order.</summary>
    private static CodeSceneSource Source(float? fadeTime = null) => new CodeSceneSource()
        .Add("Hall", s =>
        {
            s.CreateObject("Requester").AddComponent<Requester>();
            // Without a fade time the hall has no cover at all, so a switch is timed by its
            // minimal delay alone.
            if (fadeTime is not { } time) return;
            var ui = s.CreateObject("UI");
            ui.AddComponent<PersistSceneObject>().key = "UI";
            var fade = s.CreateObject("FadeScreen");
            // The screen hangs under the persistent UI object so that it outlives Hall and can
            // fade out again over the new scene.
            fade.Transform.SetParent(ui.Transform, false);
            fade.AddComponent<Image>();
            fade.AddComponent<FadeScreen>().fadeTime = time;
        })
        .Add("Study", _ => { })
        .Add("MainMenu", _ => { });

    /// <summary>
    /// Looked up on each use, because the quest instance belongs to the game the running test has
    /// just created.
    /// </summary>
    private static SceneLoader Loader => SimpleQuest.Instance!.Scenes!;

    [Theory]
    [InlineData("LoadScene", "LoadScene")]
    [InlineData("LoadScene", "LoadSceneAsync")]
    [InlineData("LoadSceneAsync", "LoadNextSceneByOrder")]
    [InlineData("LoadSceneAsync", "LoadLastOrDefaultScene")]
    public void A_second_request_in_the_same_frame_is_dropped_with_Already_loading(string first, string second)
    {
        using var game = new FlowGame(Source(), "Hall");
        void Request(string kind, string scene)
        {
            switch (kind)
            {
                case "LoadScene": Loader.LoadScene(scene, true, 0.25f); break;
                case "LoadSceneAsync": Loader.LoadSceneAsync(scene, true, 0.25f); break;
                case "LoadNextSceneByOrder": Loader.LoadNextSceneByOrder(true, 0.25f); break;
                case "LoadLastOrDefaultScene": Loader.LoadLastOrDefaultScene(scene, 0.25f); break;
                default: throw new NotImplementedException(kind);
            }
        }
        // The Requester object in Hall runs this during a frame, so both requests fall into the
        // same frame and the second meets a loader that is already busy.
        Requester.Pending = () =>
        {
            Request(first, "MainMenu");
            Request(second, "Study");
        };

        game.Frames(1);
        Assert.True(Loader.isLoading);
        // Exactly one line: the first request is accepted silently and only the second is dropped.
        Assert.Equal(["Already loading..."], game.Game.Texts(LogLevel.Info).Where(t => t.StartsWith("Already", StringComparison.Ordinal)));
        // The first request stored its scene at once, before the switch. A dropped request must
        // not store anything, or Study would stand here.
        Assert.Equal("MainMenu", Prefs.GetString(SceneLoader.LAST_SCENE_PREF_KEY));

        game.FramesUntil(() => game.ActiveScene.Name != "Hall");
        Assert.Equal("MainMenu", game.ActiveScene.Name);
        Assert.False(Loader.isLoading);
        // The second argument decides whether the scene is remembered. With false, the switch to
        // Study leaves MainMenu in the preference.
        Loader.LoadScene("Study", false, 0f);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");
        Assert.Equal("MainMenu", Prefs.GetString(SceneLoader.LAST_SCENE_PREF_KEY));
    }

    /// <summary>
    /// The switch is due after fade time plus minimal delay: 0.5 and 0.25 give 0.75 seconds, or 45
    /// frames. A null fade time counts as zero, and a delay of 0 leaves only the fade.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0f)]
    public void A_timed_switch_comes_after_the_fade_in_plus_the_minimal_delay_with_game_time_held_during_the_fade(float? fadeTime, float minimalDelay)
    {
        using var game = new FlowGame(Source(fadeTime), "Hall");
        game.Frames(1);
        var events = new List<string>();
        Loader.OnSceneStartLoading += () => events.Add("start");
        Loader.OnSceneIsLoadAndPreparedToSwitch += () => events.Add("switch " + game.ActiveScene.Name);
        Loader.OnSceneWasLoaded += () => events.Add("loaded " + game.ActiveScene.Name);
        // Both clocks are read before the request, since the fade stops game time while unscaled
        // time goes on.
        var realStart = game.World.UnscaledTime;
        var gameStart = game.World.GameTime;

        Loader.LoadScene("Study", false, minimalDelay);
        // The fade holds game time from within the request itself; no frame has run yet.
        if (fadeTime is not null) Assert.Equal(0f, game.World.TimeScale);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");

        var real = game.World.UnscaledTime - realStart;
        var expected = (fadeTime ?? 0f) + minimalDelay;
        // For an expected 0.75 seconds this accepts 43 to 48 frames, which absorbs the frames lost
        // or gained at the borders between fade, delay and switch.
        Assert.InRange(real, expected - 2 * Frame, expected + 3 * Frame);
        // Only the minimal delay ran in game time: the fade-in held it at 0.
        Assert.InRange(game.World.GameTime - gameStart, minimalDelay - Frame, minimalDelay + 2 * Frame);
        // The prepared event comes while Hall is still active, and the loaded event once Study has
        // replaced it.
        Assert.Equal(["start", "switch Hall", "loaded Study"], events);
        Assert.False(Loader.isLoading);

        if (fadeTime is not { } time) return;
        var fade = PersistSceneObject.GetGm("UI")!.GetComponentInChildren<FadeScreen>()!;
        // The loader is already free here, but the cover is only now fading out over Study and
        // holds game time a second time.
        Assert.True(fade.IsFading);
        Assert.Equal(0f, game.World.TimeScale);
        var frames = game.FramesUntil(() => !fade.IsFading);
        // The fade-out lasts as long as the fade-in: 0.5 seconds is 30 frames, give or take one.
        Assert.InRange(frames, time * 60f - 1f, time * 60f + 1f);
        Assert.Equal(1f, game.World.TimeScale);
        Assert.False(fade.img!.Enabled);
    }

    /// <summary>Takes on one unit of work for every scene that is being got ready, done when the test says.</summary>
    private sealed class SlowPreparer : IFrameSystem
    {
        public ScenePreparation? Last;

        void IFrameSystem.ScenePreparing(ScenePreparation preparation)
        {
            Last = preparation;
            preparation.AddWork();
        }
    }

    [Fact]
    public void A_timed_switch_waits_behind_the_cover_until_the_room_is_ready()
    {
        using var game = new FlowGame(Source(0.25f), "Hall");
        var preparer = new SlowPreparer();
        game.World.AddSystem(preparer);
        game.Frames(1);
        var switched = false;
        Loader.OnSceneIsLoadAndPreparedToSwitch += () => switched = true;

        Loader.LoadScene("Study", false, 0.25f);
        // Preparation starts inside the request, before any frame. Fade and delay together need 30
        // frames, so the 90 run next leave the unfinished work as the only thing holding the
        // switch back.
        Assert.Equal("Study", preparer.Last?.SceneName);
        // The fade and the minimal delay are long over; the room is still being got ready.
        game.Frames(90);
        Assert.False(switched);
        Assert.Equal("Hall", game.ActiveScene.Name);

        preparer.Last!.Complete();
        // With the times long over, the switch may take no more than three frames once the work is
        // complete.
        game.FramesUntil(() => game.ActiveScene.Name == "Study", limit: 3);
        Assert.True(switched);
    }

    /// <summary>
    /// The later of load and delay decides. Thirty load frames are 0.5 seconds, so a delay of 2
    /// gives 2 and a delay of 0.25 gives 0.5; six frames without a delay give 0.1.
    /// </summary>
    [Theory]
    [InlineData(30, 2f, 2f)]
    [InlineData(30, 0.25f, 0.5f)]
    [InlineData(6, 0f, 0.1f)]
    public void A_background_load_switches_when_ready_but_not_before_the_minimal_delay(int loadFrames, float minimalDelay, float expectedSeconds)
    {
        using var game = new FlowGame(Source(), "Hall");
        // Must be set before the request, as it fixes how many frames the background load takes.
        game.World.Scenes.BackgroundLoadFrames = loadFrames;
        var start = game.World.UnscaledTime;

        Loader.LoadSceneAsync("Study", true, minimalDelay);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");

        Assert.InRange(game.World.UnscaledTime - start, expectedSeconds - 2 * Frame, expectedSeconds + 3 * Frame);
        Assert.Equal("Study", Prefs.GetString(SceneLoader.LAST_SCENE_PREF_KEY));
        Assert.False(Loader.isLoading);
    }

    [Theory]
    [InlineData("LoadScene")]
    [InlineData("LoadSceneAsync")]
    [InlineData("LoadLastOrDefaultScene")]
    [InlineData("SceneLoadByName")]
    public void A_scene_that_cannot_be_loaded_is_refused_with_an_error_and_leaves_the_loader_free(string kind)
    {
        // A fade screen is present so that a refusal which had already begun to cover the room
        // would show up as a stopped time scale.
        using var game = new FlowGame(Source(0.5f), "Hall");
        game.Frames(1);
        switch (kind)
        {
            case "LoadScene": Loader.LoadScene("Nowhere", true, 0.25f); break;
            case "LoadSceneAsync": Loader.LoadSceneAsync("Nowhere", true, 0.25f); break;
            case "LoadLastOrDefaultScene": Loader.LoadLastOrDefaultScene("Nowhere", 0.25f); break;
            case "SceneLoadByName":
                var button = game.ActiveScene.CreateObject("Button").AddComponent<SceneLoadByName>();
                button.sceneName = "Nowhere";
                button.Load();
                break;
            default: throw new NotImplementedException(kind);
        }

        Assert.Contains(game.Game.Texts(LogLevel.Error), t => t.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.False(Loader.isLoading);
        // A refused name must not be remembered, though three of these requests have a form that
        // stores or reads the last scene.
        Assert.False(Prefs.HasKey(SceneLoader.LAST_SCENE_PREF_KEY));
        Assert.Equal(1f, game.World.TimeScale);
        // One second is longer than the 0.75 that fade and delay would take, so a switch that was
        // merely late would be seen.
        game.Frames(60);
        Assert.Equal("Hall", game.ActiveScene.Name);

        Loader.LoadScene("Study", false, 0.25f);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");
        // A loader left busy by the refusal would have dropped the second request with this line.
        Assert.DoesNotContain("Already loading...", game.Game.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_switch_the_engine_refuses_when_it_is_due_clears_the_loading_state_and_uncovers_the_screen()
    {
        var source = new VanishingSceneSource(Source(0.25f));
        using var game = new FlowGame(source, "Hall");
        game.Frames(1);
        var fade = PersistSceneObject.GetGm("UI")!.GetComponentInChildren<FadeScreen>()!;

        Loader.LoadScene("Study", false, 0.25f);
        // Study exists when the request is accepted and disappears before the switch is due, so
        // the refusal comes from the engine at the end of the wait and not from the check at the
        // request.
        source.Gone.Add("Study");
        game.FramesUntil(() => !Loader.isLoading);

        Assert.Equal("Hall", game.ActiveScene.Name);
        Assert.Contains(game.Game.Texts(LogLevel.Error), t => t.Contains("'Study' could not be loaded", StringComparison.Ordinal));
        // The loader becomes free as soon as the switch fails, while the cover still needs its
        // fade-out. Without that fade-out the player would be left behind a covered screen with
        // time stopped.
        Assert.True(fade.IsFading);
        game.FramesUntil(() => !fade.IsFading);
        Assert.False(fade.img!.Enabled);
        Assert.Equal(1f, game.World.TimeScale);

        // With the scene back, a new request shows that the failure left nothing behind that
        // blocks loading.
        source.Gone.Clear();
        Loader.LoadScene("Study", false, 0f);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");
    }

    [Theory]
    [InlineData("Hall", "Study", null)]
    [InlineData("Study", "MainMenu", null)]
    [InlineData("MainMenu", "MainMenu", "Cannot load next scene - current is last one")]
    public void LoadNextSceneByOrder_goes_to_the_following_scene_of_the_build_list_and_not_past_the_last(string from, string expected, string? info)
    {
        using var game = new FlowGame(Source(), from);

        Loader.LoadNextSceneByOrder(true, 0f);
        // No fade screen and no delay, so three frames are enough for a switch, and also to show
        // that none follows the last scene.
        game.Frames(3);

        Assert.Equal(expected, game.ActiveScene.Name);
        // This looks for a whole line equal to the text. When no message is expected it looks for
        // an empty line, which must not be there.
        Assert.Equal(info is not null, game.Game.Texts(LogLevel.Info).Contains(info ?? ""));
        // From the last scene nothing is loaded, so nothing is remembered either and the
        // preference reads as empty.
        Assert.Equal(info is null ? expected : "", Prefs.GetString(SceneLoader.LAST_SCENE_PREF_KEY));
    }

    /// <summary>
    /// The three cases are no remembered scene, one that can be loaded, and one that is not in the
    /// build list, which falls back to the default with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "MainMenu", false)]
    [InlineData("Study", "Study", false)]
    [InlineData("Gone", "MainMenu", true)]
    public void LoadLastOrDefaultScene_loads_the_remembered_scene_else_the_default_and_remembers_nothing(string? remembered, string expected, bool warned)
    {
        using var game = new FlowGame(Source(), "Hall");
        if (remembered is not null) Prefs.SetString(SceneLoader.LAST_SCENE_PREF_KEY, remembered);

        Loader.LoadLastOrDefaultScene("MainMenu", 0f);
        game.FramesUntil(() => game.ActiveScene.Name != "Hall");

        Assert.Equal(expected, game.ActiveScene.Name);
        // The key exists afterwards only if the test wrote it: going to the default scene does not
        // make it the remembered one.
        Assert.Equal(remembered is not null, Prefs.HasKey(SceneLoader.LAST_SCENE_PREF_KEY));
        Assert.Equal(warned, game.Game.Texts(LogLevel.Warning).Any(t => t.Contains("'Gone'", StringComparison.Ordinal)));
    }
}
