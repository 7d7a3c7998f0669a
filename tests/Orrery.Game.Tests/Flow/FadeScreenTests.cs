/*
 * Checks how a full-screen fade covers and uncovers the picture while it holds game time at zero,
 * and how it gives the time scale back when it ends, is interrupted or is cut off. Each test
 * builds a small scene in code, fetches its FadeScreen and steps frames, comparing the image's
 * alpha and enabled flag with World.TimeScale. The value to restore is kept in
 * timeScaleBeforeFade, which is null when no fade holds it.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;

namespace Orrery.Game.Tests.Flow;

public sealed class FadeScreenTests
{
    /// <summary>
    /// FadeScreen.img is not assigned here; the component finds the Image on its own object.
    /// </summary>
    private static CodeSceneSource Hall(float fadeTime) => new CodeSceneSource().Add("Hall", s =>
    {
        var fade = s.Object("FadeScreen");
        fade.AddComponent<Image>();
        fade.AddComponent<FadeScreen>().fadeTime = fadeTime;
    });

    private static FadeScreen Fade(FlowGame game) => game.AllObjects().Single(o => o.Name == "FadeScreen").GetComponent<FadeScreen>()!;

    /// <summary>
    /// The second case uses a time scale of 0.5 to show that the earlier value comes back, not a
    /// fixed 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    public void A_fade_in_holds_game_time_at_zero_for_fade_time_of_real_time_then_gives_the_time_scale_back(float fadeTime, float timeScale)
    {
        using var game = new FlowGame(Hall(fadeTime), "Hall");
        var fade = Fade(game);
        Assert.False(fade.img!.Enabled);
        game.World.TimeScale = timeScale;
        var gameTime = game.World.GameTime;

        fade.FadeIn();
        Assert.Equal(0f, game.World.TimeScale);
        Assert.True(fade.img.Enabled);
        Assert.Equal(0f, fade.img.color.a);

        var frames = game.FramesUntil(() => !fade.IsFading);

        // A frame is a sixtieth of a second, so 0.5 s takes 30 frames and 0.25 s takes 15, with
        // one frame of tolerance either way.
        Assert.InRange(frames, fadeTime * 60f - 1f, fadeTime * 60f + 1f);
        Assert.Equal(gameTime, game.World.GameTime);
        Assert.Equal(timeScale, game.World.TimeScale);
        Assert.Null(fade.timeScaleBeforeFade);
        // A finished fade-in leaves the image on and opaque, so the screen stays covered until a
        // fade-out.
        Assert.True(fade.img.Enabled);
        Assert.Equal(1f, fade.img.color.a);
    }

    [Fact]
    public void A_fade_out_interrupting_a_fade_in_starts_from_full_cover_and_leaves_the_time_scale_saved_before_the_fade_in()
    {
        using var game = new FlowGame(Hall(0.5f), "Hall");
        var fade = Fade(game);
        game.World.TimeScale = 0.5f;

        fade.FadeIn();
        game.Frames(10);
        // Ten of the 30 frames give an alpha of about 0.33.
        Assert.InRange(fade.img!.color.a, 0.3f, 0.37f);

        fade.FadeOut();
        // The fade-out begins at 1 and does not continue from 0.33, so the cover jumps to full.
        Assert.Equal(1f, fade.img.color.a);
        Assert.Equal(0f, game.World.TimeScale);
        // The scale is already 0 when the second fade starts. Saving it again would overwrite 0.5
        // with 0 and leave the game stopped after the fade.
        Assert.Equal(0.5f, fade.timeScaleBeforeFade);
        game.Frames(1);
        // One frame of 30 takes off 1/30, which leaves about 0.967.
        Assert.InRange(fade.img.color.a, 0.96f, 0.97f);

        game.FramesUntil(() => !fade.IsFading);
        Assert.Equal(0.5f, game.World.TimeScale);
        Assert.Null(fade.timeScaleBeforeFade);
        Assert.Equal(0f, fade.img.color.a);
        Assert.False(fade.img.Enabled);
    }

    [Fact]
    public void A_switched_off_fade_screen_ignores_fade_out_and_a_fade_cut_off_by_switching_off_gives_game_time_back()
    {
        using var game = new FlowGame(Hall(0.5f), "Hall");
        var fade = Fade(game);

        fade.FadeIn();
        game.Frames(5);
        // Switching the object off in mid-fade has to restore the time scale at once, since no
        // later frame of the fade will do it.
        fade.SceneObject.SetActive(false);
        Assert.False(fade.IsFading);
        Assert.Equal(1f, game.World.TimeScale);

        fade.FadeOut();
        game.Frames(5);
        Assert.False(fade.IsFading);
        Assert.Equal(1f, game.World.TimeScale);
    }

    [Fact]
    public void Hiding_the_main_canvas_makes_the_fade_screen_forget_its_fade()
    {
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            var ui = s.Object("UI");
            var main = ui.Child("Canvas");
            // The fade screen is a sibling of the canvas, so hiding the canvas does not switch it
            // off through the hierarchy; the controller has to end the fade through its fadeScreen
            // reference.
            var fadeObject = ui.Child("FadeScreen");
            fadeObject.AddComponent<Image>();
            var controller = ui.AddComponent<UIInterfaceController>();
            controller.mainCanvas = main;
            controller.fadeScreen = fadeObject.AddComponent<FadeScreen>();
        });
        using var game = new FlowGame(source, "Hall");
        var fade = Fade(game);
        var controller = UIInterfaceController.Instance!;

        fade.FadeIn();
        game.Frames(3);
        controller.HideMainCanvas();

        Assert.False(controller.mainCanvas!.ActiveSelf);
        Assert.False(fade.IsFading);
        Assert.Equal(1f, game.World.TimeScale);
        controller.ShowMainCanvas();
        Assert.True(controller.mainCanvas.ActiveSelf);
    }
}
