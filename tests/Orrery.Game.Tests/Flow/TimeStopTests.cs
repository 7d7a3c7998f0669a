/*
 * Checks that a screen fade and the options window can stop game time together without leaving it
 * stopped. Both set the time scale to 0 and must give back the pace that was there before either
 * began, whichever opens or closes first. One theory runs the four orders of opening and closing
 * in a room that holds just these two objects.
 */
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Flow;

/// <summary>The fade of a scene change and the options window both stop game time; neither may leave it stopped for good.</summary>
public sealed class TimeStopTests
{
    private static CodeSceneSource Hall() => new CodeSceneSource().Add("Hall", s =>
    {
        var fade = s.Object("FadeScreen");
        fade.AddComponent<Image>();
        fade.AddComponent<FadeScreen>().fadeTime = 0.5f;
        s.Object("OptionsWindow").AddComponent<OptionsWindow>();
    });

    [Theory]
    [InlineData("options opened during the fade, closed after it")]
    [InlineData("options opened before the fade, closed during it")]
    [InlineData("options opened during the fade, closed during it")]
    [InlineData("options opened before the fade, closed after it")]
    public void Game_time_runs_again_at_its_pace_once_both_have_let_go(string order)
    {
        using var game = new FlowGame(Hall(), "Hall");
        var fade = game.AllObjects().Single(o => o.Name == "FadeScreen").GetComponent<FadeScreen>()!;
        var window = game.AllObjects().Single(o => o.Name == "OptionsWindow").GetComponent<OptionsWindow>()!;
        // A pace other than 1 tells restoring the earlier value apart from simply resetting it to
        // normal.
        game.World.TimeScale = 0.5f;

        // The case text itself steers the test: it is searched for before and for its ending, so
        // rewording a case can change the order that is played.
        var before = order.Contains("before", StringComparison.Ordinal);
        var closedAfter = order.EndsWith("after it", StringComparison.Ordinal);
        if (before) window.Show();
        fade.FadeIn();
        if (!before)
        {
            game.Frames(5);
            window.Show();
        }
        // At most 10 of the fade's 30 frames have run by now, so the fade is still going when the
        // window is closed below.
        game.Frames(5);
        Assert.Equal(0f, game.World.TimeScale);

        if (!closedAfter)
        {
            window.Hide();
            // The fade still holds time until it is done.
            Assert.Equal(0f, game.World.TimeScale);
        }
        game.FramesUntil(() => !fade.IsFading);
        if (closedAfter)
        {
            // The window still holds time until it is closed.
            Assert.Equal(0f, game.World.TimeScale);
            window.Hide();
        }
        Assert.Equal(0.5f, game.World.TimeScale);
        // The fade must drop its remembered pace when it is done, so that a later fade takes the
        // pace of its own time.
        Assert.Null(fade.timeScaleBeforeFade);
    }
}
