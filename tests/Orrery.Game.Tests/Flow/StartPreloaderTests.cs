/*
 * Runs the start-up scene, which loads the following scene of the build list in the background and
 * shows the progress as text and as a filled bar. The helper builds a Preloader scene with both
 * widgets wired up, followed by MainMenu unless a test wants nothing after it. The tests cover the
 * rounding of the percentage, the values shown frame by frame until the switch, and the error when
 * there is no next scene.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;

namespace Orrery.Game.Tests.Flow;

public sealed class StartPreloaderTests
{
    private static CodeSceneSource Source(bool withNext = true)
    {
        var source = new CodeSceneSource().Add("Preloader", s =>
        {
            var preloader = s.CreateObject("Preloader").AddComponent<StartPreloader>();
            preloader.txt = s.CreateObject("ProgressText").AddComponent<Text>();
            var bar = s.CreateObject("ProgressFill").AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.FillAmount = 0f;
            preloader.bar = bar;
        });
        return withNext ? source.Add("MainMenu", _ => { }) : source;
    }

    /// <summary>
    /// The halves tell the rounding rule apart: 12.5 goes down to 12 and 37.5 goes up to 38, both
    /// to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loaded... 0%")]
    [InlineData(0.45f, "Loaded... 45%")]
    [InlineData(0.125f, "Loaded... 12%")]
    [InlineData(0.375f, "Loaded... 38%")]
    [InlineData(1f, "Loaded... 100%")]
    public void The_progress_text_rounds_the_percentage_half_to_even(float fraction, string text) =>
        Assert.Equal(text, StartPreloader.ProgressText(fraction));

    /// <summary>
    /// Progress is ticks done over load frames: with 4 frames the bar shows 0, 0.25, 0.5 and 0.75,
    /// and the full bar is never seen.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "Loaded... 0%", "Loaded... 50%" }, new[] { 0f, 0.5f })]
    [InlineData(4, new[] { "Loaded... 0%", "Loaded... 25%", "Loaded... 50%", "Loaded... 75%" }, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    public void The_start_up_scene_shows_the_background_load_of_the_next_scene_until_it_replaces_it(int loadFrames, string[] texts, float[] fills)
    {
        using var game = new FlowGame(Source());
        // Set before the start-up scene is loaded, because that scene starts the background load
        // by itself.
        game.World.Scenes.BackgroundLoadFrames = loadFrames;
        game.Load("Preloader");
        var preloader = game.Game.Get<StartPreloader>("Preloader");
        Assert.False(preloader.first);
        // No load is under way yet, so the loop below sees it from 0% on.
        Assert.Null(preloader.op);

        var seenTexts = new List<string>();
        var seenFills = new List<float>();
        while (game.ActiveScene.Name == "Preloader")
        {
            game.Frames(1);
            // The objects of a replaced scene keep what they showed in its last frame.
            seenTexts.Add(preloader.txt!.text);
            seenFills.Add(preloader.bar!.FillAmount);
        }

        // The last frame shows the load one tick short of ready; the scene is replaced at the end of that frame.
        Assert.Equal(texts, seenTexts);
        Assert.Equal(fills.Length, seenFills.Count);
        for (var i = 0; i < fills.Length; i++) Assert.Equal(fills[i], seenFills[i], 4);
        Assert.Equal("MainMenu", game.ActiveScene.Name);
        // The build index counts from zero in the order the scenes were added, so the one after
        // Preloader is 1.
        Assert.Equal(1, game.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_start_up_scene_with_nothing_after_it_reports_it_once_and_stays()
    {
        using var game = new FlowGame(Source(withNext: false), "Preloader");

        game.Frames(30);

        Assert.Equal("Preloader", game.ActiveScene.Name);
        // Thirty frames have run, so a single line shows that the error is not repeated each
        // frame.
        Assert.Single(game.Game.Texts(LogLevel.Error), t => t.Contains("last of the build list", StringComparison.Ordinal));
        Assert.Equal("", game.Game.Get<StartPreloader>("Preloader").txt!.text);
    }
}
