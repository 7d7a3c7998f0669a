/*
 * Starts the game several times on one data folder, damages prefs.db between the starts, and
 * checks that the saved values return and the menu shows its notice. Each start goes through Play,
 * which runs a script of steps and expectations and returns the exit code. The order matters: the
 * first run must leave a backup behind before the database is harmed, or the next run has nothing
 * to restore from.
 */
using Orrery.Game.Quest;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>The shipped game played headless on a data folder whose saved game gets damaged between two starts.</summary>
public sealed class StoreSafetyTests : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Every call shares the "data" folder, so a later run sees what an earlier one left. The
    /// script gets a fresh name each time, and the quest statics are reset because all the runs
    /// live in one process.
    /// </summary>
    private int Play(string scriptText)
    {
        var script = _temp.File($"s{Guid.NewGuid():N}.script");
        File.WriteAllText(script, scriptText);
        QuestStatics.ResetForNewWorld();
        return GameRun.Run(["--headless", "--content", ContentFolder, "--data-dir", _temp.File("data"), "--lang", "en", "--script", script],
            new StringWriter(), new StringWriter());
    }

    [Fact]
    public void Scene_loads_take_backups_and_a_damaged_save_comes_back_from_one_with_a_notice_in_the_menu()
    {
        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect scene MainMenu
            expect active CanvasForUi/MainMenu/Notice/Panel false
            """));
        var data = _temp.File("data");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "backups")));

        var db = Path.Combine(data, "prefs.db");
        var bytes = File.ReadAllBytes(db);
        // XOR with 0xFF changes each byte it touches. Starting at offset 0 also breaks the SQLite
        // header, so the file no longer passes as a database.
        for (var i = 0; i < bytes.Length; i += 97) bytes[i] ^= 0xFF;
        File.WriteAllBytes(db, bytes);

        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect scene MainMenu
            expect active CanvasForUi/MainMenu/Notice/Panel true
            tap CanvasForUi/MainMenu/Notice/Panel
            expect active CanvasForUi/MainMenu/Notice/Panel false
            """));
        // The damaged file is set aside under a new name, once, and not simply overwritten.
        Assert.Single(Directory.GetFiles(data, "prefs.db.corrupt-*"));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("emptied")]
    [InlineData("a value changed on the disk")]
    public void A_lost_save_is_never_a_silent_new_game_the_menu_tells_and_play_continues(string damage)
    {
        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            set SavedScene Study
            set s_CHECKPOINT_StudyLamp string Lit
            restart
            wait 2
            expect scene MainMenu
            """));
        // The script has ended by now, so the damage falls between two runs.
        var db = Path.Combine(_temp.File("data"), "prefs.db");
        switch (damage)
        {
            case "deleted": File.Delete(db); break;
            case "emptied": File.WriteAllBytes(db, []); break;
            default:
                var bytes = File.ReadAllBytes(db);
                // Finds the stored text itself. IndexOf gives -1 when it is absent, which the next
                // assertion turns into a failure.
                var at = bytes.AsSpan().IndexOf("Lit"u8);
                Assert.True(at > 0);
                // Flips the lowest bit of the third letter: 't' (0x74) becomes 'u' (0x75), so
                // "Lit" reads "Liu". The length stays the same, so only the content betrays the
                // change.
                bytes[at + 2] ^= 1;
                File.WriteAllBytes(db, bytes);
                break;
        }

        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect scene MainMenu
            expect active CanvasForUi/MainMenu/Notice/Panel true
            expect pref SavedScene Study
            expect pref s_CHECKPOINT_StudyLamp Lit
            tap CanvasForUi/MainMenu/Notice/Panel
            expect active CanvasForUi/MainMenu/Notice/Panel false
            """));
        // Told once.
        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect active CanvasForUi/MainMenu/Notice/Panel false
            expect pref SavedScene Study
            """));
    }

    /// <summary>
    /// Unlike the test above, nothing restarts after the value is set. A backup taken when the menu
    /// loaded would lack it, so the value can only return from something saved later in that run.
    /// </summary>
    [Fact]
    public void A_restore_keeps_what_was_played_after_the_last_scene_load_up_to_the_quit()
    {
        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect scene MainMenu
            set s_CHECKPOINT_StudyLamp string Lit
            """));
        File.Delete(Path.Combine(_temp.File("data"), "prefs.db"));

        Assert.Equal(ExitCodes.Success, Play("""
            wait 2
            expect active CanvasForUi/MainMenu/Notice/Panel true
            expect pref s_CHECKPOINT_StudyLamp Lit
            """));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}
