/*
 * Runs the game's shipped scenes from start-up to the main menu and checks what Escape does at
 * each stage. Start builds the game on the real content with preferences held in memory, and Press
 * sends one full key stroke. The options window is observed through its active flag and the
 * world's time scale, which is 0 while it is open and 1 otherwise.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Flow;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Flow;

namespace Orrery.Game.Tests.Sound;

/// <summary>Escape as the desktop's back key, on the game's own start-up screen and main menu.</summary>
public sealed class OptionsHotkeyTests
{
    private static FlowGame Start()
    {
        // The game's component types are registered before any scene is loaded, since the scene
        // files refer to them. Assets.Provider is static, so each call replaces the provider for
        // whatever runs afterwards.
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        Assets.Provider = new ContentResourceProvider(library);
        return new FlowGame(new ContentSceneSource(library), null, new MemoryPreferenceStore());
    }

    /// <summary>
    /// The key is held for one frame and released for another, so that the next call counts as a
    /// new press and not as the same key still held.
    /// </summary>
    private static void Press(FlowGame game)
    {
        var input = InputState.Of(game.World);
        input.KeyDown(Key.Escape);
        game.Frames(1);
        input.KeyUp(Key.Escape);
        game.Frames(1);
    }

    [Fact]
    public void Escape_opens_and_closes_the_options_window_in_the_menu_but_not_on_the_start_up_screen()
    {
        using var game = Start();
        game.Load(game.World.Scenes.BuildList[0]);
        // Fetched once during start-up and used again in the main menu, which works because the
        // interface object persists across the scene change.
        var window = PersistSceneObject.GetGm("UI")!.Transform.Find("WindowCanvas/OptionsWindow")!.SceneObject;

        Press(game);
        Assert.False(window.ActiveSelf);

        // Waiting for a time scale of 1 as well as for the scene gives the later checks for 0 and
        // 1 a known starting point.
        game.FramesUntil(() => game.ActiveScene.Name == "MainMenu" && game.World.TimeScale == 1f);
        Press(game);
        Assert.True(window.ActiveSelf);
        Assert.Equal(0f, game.World.TimeScale);

        Press(game);
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, game.World.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_innermost_open_close_up_first_and_opens_the_options_only_when_none_is_open()
    {
        using var game = Start();
        game.Load(game.World.Scenes.BuildList[0]);
        game.FramesUntil(() => game.ActiveScene.Name == "MainMenu" && game.World.TimeScale == 1f);
        var window = PersistSceneObject.GetGm("UI")!.Transform.Find("WindowCanvas/OptionsWindow")!.SceneObject;
        var closed = new List<string>();
        // Stands in for a room's close-up: going back records its name and hides it, so the list
        // shows which one answered each press and in what order.
        Orrery.Engine.Core.SceneObject CloseUp(string name)
        {
            var panel = game.ActiveScene.CreateObject(name);
            var target = panel.AddComponent<Orrery.Game.Input.BackKeyTarget>();
            target.onBack.AddListener(() => { closed.Add(name); panel.SetActive(false); });
            return panel;
        }
        var desk = CloseUp("Desk");
        var drawer = CloseUp("Drawer");
        game.Frames(1);

        Press(game);
        Assert.Equal(["Drawer"], closed);
        Assert.False(window.ActiveSelf);

        drawer.SetActive(true); // shown again: innermost again
        // Two presses for two open panels: the drawer goes first, then the desk. Only the next
        // press, with both hidden, reaches the options window.
        Press(game);
        Press(game);
        Assert.Equal(["Drawer", "Drawer", "Desk"], closed);
        Assert.False(desk.ActiveSelf);
        Assert.False(window.ActiveSelf);

        Press(game);
        Assert.True(window.ActiveSelf);
    }
}
