/*
 * Plays scripts against the shipped content by calling GameRun.Run in-process, then checks the
 * exit code, the messages and the preference files left behind. Each test hands its script to
 * Play, which writes it to the temp folder, runs it and returns the code with both output streams.
 * Three of the tests begin with the same opening steps and differ in what they do back at the
 * menu. Database files are opened only after Run has returned.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;
using Orrery.Hosting;
using Orrery.Platform.Storage;

namespace Orrery.Desktop.Tests;

/// <summary>
/// The main menu through the executable's entry point, headless on the shipped content: what the
/// player did is on disk once Exit returns, the game New game cleared is kept in a backup of its
/// own, and the designers' start buttons come with --designer only.
/// </summary>
public sealed class MainMenuRunTests : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Quest state and log counts are static and outlast a run in the same process, so both are
    /// reset first. Standard error leads the returned text, which the tests also use as their
    /// failure message.
    /// </summary>
    private (int code, string output) Play(string script, params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        QuestStatics.ResetForNewWorld();
        Log.ResetCounts();
        var code = GameRun.Run(
            ["--headless", "--content", ContentFolder, "--data-dir", _temp.File("data"), "--lang", "en", "--script", _temp.Write("play.script", script), .. more],
            stdout, stderr);
        return (code, stderr + "\n" + stdout);
    }

    /// <summary>
    /// A raw string has no line break after its last line, so each continuation starts with an
    /// empty line; without it the next step would be glued to "expect scene MainMenu".
    /// </summary>
    private const string PlayAndGoBackToTheMenu = """
        wait 2
        tap NewGameButton
        wait 2
        tap TutorAsk/Panel/No
        tap Matches
        wait 1
        tap UI/Canvas/OptionsBar/OptionsButton
        tap UI/WindowCanvas/OptionsWindow/Panel/MenuButton
        wait 2
        expect scene MainMenu
        """;

    [Fact]
    public void Exit_ends_the_run_cleanly_with_everything_the_player_did_on_disk()
    {
        var (code, output) = Play(PlayAndGoBackToTheMenu + """

            tap ExitButton
            expect pref s_ITEMS_matches int 1
            """);

        Assert.True(code == ExitCodes.Success, output);
        // Reads the database under the --data-dir that Play passes, after the game has ended, so
        // the values must have reached the disk.
        using var store = SqlitePreferenceStore.Open(_temp.File("data/prefs.db"));
        Assert.Equal(1, store.GetInt("s_ITEMS_matches"));
        Assert.Equal("EntranceHall", store.GetString("SavedScene"));
        Assert.Equal("True", store.GetString("s_CHECKPOINT_EntranceHallTutorWasAked"));
    }

    [Fact]
    public void Steps_after_Exit_that_need_frames_fail_the_script()
    {
        var (code, output) = Play(PlayAndGoBackToTheMenu + """

            tap ExitButton
            wait 1
            """);

        // The wait needs a frame that no longer comes after Exit, while the "expect pref" after
        // Exit in the test above needs none and passes.
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("the game quit before the script ended", output);
    }

    [Fact]
    public void New_game_over_a_saved_game_keeps_a_backup_of_the_game_it_clears()
    {
        var (code, output) = Play(PlayAndGoBackToTheMenu + """

            tap NewGameButton
            tap NewGameDialog/Panel/Yes
            expect nopref s_ITEMS_matches
            wait 2
            expect scene EntranceHall
            """);

        Assert.True(code == ExitCodes.Success, output);
        var backups = Directory.GetFiles(_temp.File("data/backups/new-game"), "*.db");
        // Assert.Single fails on no backup as well as on several, and returns the one path to
        // open.
        using var old = SqlitePreferenceStore.Open(Assert.Single(backups));
        Assert.Equal(1, old.GetInt("s_ITEMS_matches"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_from_any_room_buttons_come_only_with_the_designer_flag(bool designer)
    {
        var script = designer
            ? "wait 2\nexpect active CanvasForUi/MainMenu/StartFrom true\ntap StartFromStudy\nwait 1\nexpect scene Study\n"
            : "wait 2\nexpect active CanvasForUi/MainMenu/StartFrom false\n";

        var (code, output) = Play(script, designer ? ["--designer"] : []);

        Assert.True(code == ExitCodes.Success, output);
    }

    private static string FindRoot()
    {
        // Climbs from the test binaries to the nearest folder holding content/build.json, so the
        // working directory does not matter; Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}
