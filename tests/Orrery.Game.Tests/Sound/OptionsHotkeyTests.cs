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
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        Assets.Provider = new ContentResourceProvider(library);
        return new FlowGame(new ContentSceneSource(library), null, new MemoryPreferenceStore());
    }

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
        var window = PersistSceneObject.GetGm("UI")!.Transform.Find("WindowCanvas/OptionsWindow")!.SceneObject;

        Press(game);
        Assert.False(window.ActiveSelf);

        game.FramesUntil(() => game.ActiveScene.Name == "MainMenu" && game.World.TimeScale == 1f);
        Press(game);
        Assert.True(window.ActiveSelf);
        Assert.Equal(0f, game.World.TimeScale);

        Press(game);
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, game.World.TimeScale);
    }
}
