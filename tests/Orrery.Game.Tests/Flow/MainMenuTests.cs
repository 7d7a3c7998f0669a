/*
 * Taps through the authored main menu and checks what each button does to the preferences, the
 * scene and the input requests. A test first fills _store as an earlier session would have left
 * it, then calls Open, which builds the world on that store and loads the menu. Shown and Click
 * treat a hidden object as absent, so a test can press what a player could see and nothing else.
 * The game is kept in _game, and xUnit calls Dispose after each test, which also resets the flow
 * and sound statics.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.UI;
using Orrery.Game.Dialogs;
using Orrery.Game.Flow;
using Orrery.Game.Hints;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Flow;

/// <summary>The game's own main menu, played from the content folder with real taps.</summary>
public sealed class MainMenuTests : IDisposable
{
    private const string Menu = "CanvasForUi/MainMenu";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty store.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private FlowGame? _game;

    /// <summary>
    /// The game is null if a test fails before or inside Open, hence the conditional call.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The store must be filled before this call, because the menu decides at load whether there is
    /// a game to continue.
    /// </summary>
    private FlowGame Open(RuntimePlatform? platform = null, bool designer = false)
    {
        ContentTypes.Register(typeof(UiMainMenu).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        _game = new FlowGame(new ContentSceneSource(library), null, _store);
        Assets.Provider = new ContentResourceProvider(library);
        PointerSystem.Install(_game.World);
        // Platform and designer mode are set before the menu loads, since they decide which
        // buttons it offers. Without a platform argument the input state keeps its own value.
        if (platform is { } p) InputState.Of(_game.World).Platform = p;
        // This flag is static and is written on every call, so a true left by one case does not
        // reach the next one here.
        DesignerMode.Enabled = designer;
        _game.Load("MainMenu");
        _game.Frames(3);
        return _game;
    }

    /// <summary>
    /// Returns null both for a missing object and for one that is hidden, itself or through a
    /// parent, so a null check means that the player does not see it.
    /// </summary>
    private static SceneObject? Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true } o ? o : null;

    private void Click(string path)
    {
        // Fails loudly on a hidden target; a tap at its position could otherwise land on something
        // else and mislead the test.
        var target = Shown(path) ?? throw new InvalidOperationException($"'{path}' is not shown");
        var at = ((RectTransform)target.Transform).ScreenRect.center;
        var input = InputState.Of(_game!.World);
        input.PointerDown(InputState.MousePointerId, at);
        _game.Frames(1);
        input.PointerUp(InputState.MousePointerId, at);
        _game.Frames(1);
    }

    /// <summary>
    /// Looks at the Canvas child alone. Windows sit under the separate WindowCanvas, which is why
    /// the options can open over the menu while this is false.
    /// </summary>
    private static bool InterfaceShown => PersistSceneObject.GetGm("UI")!.Transform.Find("Canvas")!.SceneObject.ActiveSelf;

    [Fact]
    public void On_a_first_start_Continue_is_hidden_and_New_game_starts_at_once_and_asks_the_tutorials_question()
    {
        var game = Open();
        Assert.Null(Shown(Menu + "/ContinueButton"));
        Assert.False(InterfaceShown);              // the in-game interface is not shown over the menu

        Click(Menu + "/NewGameButton");

        Assert.Null(Shown(Menu + "/NewGameDialog"));
        // The flag is raised by the tap itself, while the menu is still the active scene; the
        // question appears later, once the hall has loaded.
        Assert.True(TutorAsk.ask);
        Assert.True(InterfaceShown);
        game.FramesUntil(() => game.ActiveScene.Name == "EntranceHall");
        game.Frames(2);
        Assert.NotNull(Shown("UI/WindowCanvas/TutorAsk"));
    }

    [Fact]
    public void Over_a_saved_game_New_game_asks_first_and_No_or_the_back_key_change_nothing()
    {
        _store.SetString(SavedScene.PrefName, "Study");
        _store.SetInt("s_ITEMS_matches", 1);
        var game = Open();
        Assert.NotNull(Shown(Menu + "/ContinueButton"));
        // Copies the stored values, so that writes made during the taps cannot change the side
        // they are compared with.
        var before = _store.Snapshot().ToDictionary();

        Click(Menu + "/NewGameButton");
        Assert.NotNull(Shown(Menu + "/NewGameDialog"));
        Click(Menu + "/NewGameDialog/Panel/No");
        // The dialog is opened a second time because No closed it, and this time Escape has to
        // dismiss it.
        Click(Menu + "/NewGameButton");
        var input = InputState.Of(game.World);
        input.KeyDown(Key.Escape);
        game.Frames(1);
        input.KeyUp(Key.Escape);
        // The extra frames give a wrongly started scene change or window time to show up in the
        // checks below.
        game.Frames(10);

        Assert.Null(Shown(Menu + "/NewGameDialog"));
        // The Escape that closes the dialog must not also open the options.
        Assert.Null(Shown("UI/WindowCanvas/OptionsWindow"));
        Assert.Equal(before, _store.Snapshot());
        Assert.Equal("MainMenu", game.ActiveScene.Name);
        Assert.False(TutorAsk.ask);
    }

    [Fact]
    public void Clearing_the_progress_keeps_every_option_with_its_stored_type_and_the_coins_and_nothing_else()
    {
        _store.SetInt(Options.MutePrefName, 1);
        _store.SetFloat(Options.MusicVolumePrefName, 0.25f);
        _store.SetFloat(Options.SoundsVolumePrefName, 0.5f);
        _store.SetInt(Options.UseAccelerometerPrefName, 1);
        _store.SetInt(Options.LargeTextPrefName, 1);
        _store.SetString(Options.LanguagePrefName, "de");
        _store.SetInt(HintSystem.CoinsPrefKey, 7);
        // From here on the entries are progress and must all disappear, whatever their type or key
        // pattern; those above must survive.
        _store.SetString(SavedScene.PrefName, "EntranceHall");
        _store.SetString("LAST_SCENE_PREF_KEY", "EntranceHall");
        _store.SetString("s_CHECKPOINT_EntranceHallhall_drawer", "Open");
        _store.SetInt("s_ITEMS_matches", 1);
        _store.SetString(TutorSteps.CurrentIdPrefName, "UseItem");
        _store.SetInt("s_HintSystem_rewardedHintslen", 1);
        _store.SetString("s_HintSystem_rewardedHints0", "HallDoor$EntranceHall");
        _store.SetInt("Hall/Wake_showed", 1);
        Open();
        // Pins the full list of option keys, so adding an option fails here until this test covers
        // it. CombineByTap is listed but not stored above, and its absence from the expected
        // result shows that clearing writes no defaults.
        Assert.Equal(new[] { Options.MutePrefName, Options.MusicVolumePrefName, Options.SoundsVolumePrefName, Options.UseAccelerometerPrefName, Options.CombineByTapPrefName, Options.LargeTextPrefName, Options.LanguagePrefName }.Order(), Options.inst.PrefNames.Order());

        UiMainMenu.ClearProgress();

        // Values are compared as objects, so type counts as well as value: an int 1 written back
        // as 1f, or as a string, would not match.
        Assert.Equal(new Dictionary<string, object>
        {
            [Options.MutePrefName] = 1,
            [Options.MusicVolumePrefName] = 0.25f,
            [Options.SoundsVolumePrefName] = 0.5f,
            [Options.UseAccelerometerPrefName] = 1,
            [Options.LargeTextPrefName] = 1,
            [Options.LanguagePrefName] = "de",
            [HintSystem.CoinsPrefKey] = 7,
        }, _store.Snapshot());
        // The live objects must agree with the store, or a later save could bring old hints back
        // or lose the coins.
        Assert.Equal(7, HintSystem.inst.Coins);
        Assert.Empty(HintSystem.inst.rewardedHints);
        Assert.False(SavedScene.isExists);
        Assert.True(Options.inst.mute.Value);
    }

    [Fact]
    public void Continue_goes_back_to_the_saved_room_with_the_interface_and_never_asks_the_question()
    {
        _store.SetString(SavedScene.PrefName, "Study");
        var game = Open();
        // Set by hand, so that the false below shows Continue clearing a request left from before.
        TutorAsk.ask = true;

        Click(Menu + "/ContinueButton");

        Assert.False(TutorAsk.ask);
        Assert.True(InterfaceShown);
        game.FramesUntil(() => game.ActiveScene.Name == "Study");
        Assert.Equal("Study", _store.GetString(SavedScene.PrefName));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, true)]
    [InlineData(RuntimePlatform.WindowsDesktop, true)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.MacDesktop, false)]
    [InlineData(RuntimePlatform.IPhone, false)]
    public void Exit_asks_the_game_to_quit_and_is_offered_only_off_Apples_systems(RuntimePlatform platform, bool offered)
    {
        var game = Open(platform);

        Assert.Equal(offered, Shown(Menu + "/ExitButton") is not null);
        // Where the button is missing there is nothing to tap, so the case ends here.
        if (!offered) return;
        Click(Menu + "/ExitButton");
        Assert.True(InputState.Of(game.World).QuitRequested);
    }

    [Fact]
    public void The_options_button_opens_the_options_window_over_the_menu()
    {
        Open();
        Click(Menu + "/OptionsButton");
        Assert.NotNull(Shown("UI/WindowCanvas/OptionsWindow"));
    }

    [Theory]
    [InlineData("RateButton", "https://orrery-house.example/review")]
    [InlineData("MoreGamesButton", "https://orrery-house.example/games")]
    public void The_store_buttons_ask_for_the_links_of_the_settings(string button, string link)
    {
        var game = Open();
        Click(Menu + "/" + button);
        // The input state collects the requested links; comparing the whole list also catches a
        // link asked for twice.
        Assert.Equal([link], InputState.Of(game.World).PendingUrls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_from_any_room_buttons_are_a_designers_aid_one_per_room_of_the_build_list(bool designer)
    {
        // A piece of progress for the start button to clear; its removal is checked after the tap.
        _store.SetInt("s_ITEMS_matches", 1);
        var game = Open(designer: designer);

        Assert.Equal(designer, Shown(Menu + "/StartFrom") is not null);
        if (!designer) return;
        var spawner = SceneObject.Find(Menu + "/StartFrom")!.GetComponent<NewProgressButtonsSpawner>()!;
        // The ending is no room to start from.
        Assert.Equal(["EntranceHall", "Study", "Laboratory", "Library", "Observatory", "OrreryChamber"], spawner.buttons.Select(b => b.sceneName));
        Assert.Equal(["EntranceHall", "Study", "Laboratory", "Library", "Observatory", "OrreryChamber"], spawner.buttons.Select(b => b.caption!.text));

        Click(Menu + "/StartFrom/StartFromStudy");

        // Progress is cleared and the question requested during the tap, before the room becomes
        // active one frame later.
        Assert.False(_store.HasKey("s_ITEMS_matches"));
        Assert.True(TutorAsk.ask);
        game.Frames(1);
        Assert.Equal("Study", game.ActiveScene.Name);
    }
}
