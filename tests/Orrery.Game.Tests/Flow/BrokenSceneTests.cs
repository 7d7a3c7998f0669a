/*
 * Checks what the player meets when a room's file cannot be read. The constructor copies the
 * content folder to a temporary one and spoils the Study file there; Start runs the game on that
 * copy, and Click drives the menu with real pointer events. The tests reach the spoiled room by
 * Continue or by a direct request to the scene loader, then check the notice, the log and the
 * stored keys, and that the game can still go on to another room.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Flow;

/// <summary>A copy of the shipped content whose Study file no longer parses, played from the main menu.</summary>
public sealed class BrokenSceneTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orrery-broken-scene-").FullName;

    public BrokenSceneTests()
    {
        // Searches upwards from the test output folder and stops at once if no content is found,
        // as there would be nothing to copy.
        var shipped = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var study = Path.Combine(_root, "scenes", "Study.scene.json");
        // Swaps the comma for a bare word, which JSON does not allow. The match is exact: if the
        // spacing in the Study file changes, nothing is replaced, the room loads normally and the
        // tests fail.
        File.WriteAllText(study, File.ReadAllText(study).Replace("\"name\": \"Checkpoints\",", "\"name\": \"Checkpoints\" oops", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The flag is static, so the value set by the designer mode test must not reach later
        // tests.
        PlayerNotice.ShowDetails = false;
        Directory.Delete(_root, recursive: true);
    }

    private FlowGame Start(IPreferenceStore store)
    {
        // The component types are registered before any scene is read, since the scene files refer
        // to them.
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var library = new ContentLibrary(_root);
        var game = new FlowGame(new ContentSceneSource(library), null, store);
        Assets.Provider = new ContentResourceProvider(library);
        PointerSystem.Install(game.World);
        return game;
    }

    private static void Click(FlowGame game, string path)
    {
        // Only an active object is found, so a hidden button stops the test here with its path
        // instead of taking a click that does nothing.
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        var at = ((RectTransform)target.Transform).ScreenRect.center;
        var input = InputState.Of(game.World);
        // Press and release get a frame each, so that the interface sees them as two separate
        // events.
        input.PointerDown(InputState.MousePointerId, at);
        game.Frames(1);
        input.PointerUp(InputState.MousePointerId, at);
        game.Frames(1);
    }

    /// <summary>
    /// A missing object or component gives an empty text, so the test fails on the wording it
    /// expected.
    /// </summary>
    private static string Notice() => SceneObject.Find("CanvasForUi/MainMenu/Notice/Panel/Message")?.GetComponent<Text>()?.text ?? "";

    [Fact]
    public void A_saved_room_that_does_not_parse_keeps_the_player_in_the_menu_with_a_notice_then_Continue_starts_the_first_room()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SavedScene.PrefName, "Study");
        using var game = Start(store);
        game.Load("MainMenu");
        game.FramesUntil(() => Time.TimeScale > 0f);

        Click(game, "CanvasForUi/MainMenu/ContinueButton");
        game.Frames(30);
        Assert.Equal("MainMenu", game.ActiveScene.Name);
        Assert.False(SimpleQuest.Instance!.Scenes!.isLoading);
        Assert.True(SceneObject.Find("CanvasForUi/MainMenu/Notice/Panel") is { ActiveInHierarchy: true });
        Assert.StartsWith("The room you were in cannot be opened", Notice());
        // Without details the player reads a plain sentence; the file name goes to designers only,
        // as the next test shows.
        Assert.DoesNotContain("Study.scene.json", Notice());
        Assert.Contains(game.Game.Lines(LogLevel.Warning), e => e.Text.Contains("'Study' cannot be loaded", StringComparison.Ordinal));
        // The failure does not overwrite the saved room. Even so, the second click opens the first
        // room and does not try the Study again.
        Assert.Equal("Study", store.GetString(SavedScene.PrefName));

        Click(game, "CanvasForUi/MainMenu/ContinueButton");
        game.FramesUntil(() => game.ActiveScene.Name == "EntranceHall");
    }

    [Fact]
    public void In_designer_mode_the_notice_shows_the_finding()
    {
        // Set before the failure, because it decides what the notice says.
        PlayerNotice.ShowDetails = true;
        var store = new MemoryPreferenceStore();
        store.SetString(SavedScene.PrefName, "Study");
        using var game = Start(store);
        game.Load("MainMenu");
        game.FramesUntil(() => Time.TimeScale > 0f);
        Click(game, "CanvasForUi/MainMenu/ContinueButton");
        game.Frames(2);
        Assert.Contains("scenes/Study.scene.json:", Notice());
        Assert.Contains(ContentErrors.BadJson, Notice());
    }

    [Fact]
    public void A_door_to_a_room_that_does_not_parse_is_refused_and_the_loader_stays_free()
    {
        using var game = Start(new MemoryPreferenceStore());
        game.Load("EntranceHall");
        var loader = SimpleQuest.Instance!.Scenes!;

        loader.LoadScene("Study", true, 0.25f);
        // No frame has passed since the request, so the refusal happens within LoadScene and the
        // loading flag is not left set.
        Assert.False(loader.isLoading);
        Assert.Contains(game.Game.Lines(LogLevel.Error), e => e.Text.StartsWith("Scene 'Study' cannot be loaded: scenes/Study.scene.json:", StringComparison.Ordinal));
        // A refused room must not be recorded as the last scene.
        Assert.False(Prefs.HasKey(SceneLoader.LAST_SCENE_PREF_KEY));

        // A second request that goes through shows that the refused one did not block the loader.
        loader.LoadScene("MainMenu", false, 0f);
        game.FramesUntil(() => game.ActiveScene.Name == "MainMenu");
    }
}
