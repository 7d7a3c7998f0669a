/*
 * Drives GameRun.Run in the test process on scenes that TestScenes.Rooms builds in code, and
 * checks exit codes, messages, the pointer event trace and the state dump. Most tests hand a
 * script to Run, which writes it to play.script and adds the fixed headless arguments; tests that
 * need another command line call GameRun.Run themselves. The data folder lives as long as the test
 * instance, so a second Run in one test finds what the first stored, while every test, and every
 * row of a theory, starts without stored preferences. The log and the pointer recorder are shared
 * by the whole process, so tests that use them clear them or detach afterwards.
 */
using System.Text.Json;
using Orrery.Engine.Diagnostics;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>The executable in-process: headless runs of scripts against scenes built in code, with the real store in a temp data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _content;

    public HeadlessRunTests()
    {
        // The folder stays empty because the scenes come from code, but it has to exist: a
        // --content path that does not is refused with the usage code.
        _content = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(_content);
    }

    public void Dispose() => _temp.Dispose();

    private (int Code, string Out, string Err) Run(string script, params string[] extra)
    {
        var scriptPath = _temp.Write("play.script", script);
        // The data folder is only named here, not created; the test of a script that does not
        // parse relies on that.
        var args = new List<string> { "--headless", "--content", _content, "--data-dir", Path.Combine(_temp.Path, "data"), "--script", scriptPath };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameRun.Run(args, stdout, stderr, TestScenes.Rooms);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_script_that_holds_ends_with_exit_code_0()
    {
        // Twelve steps are counted because the trailing # remark is not one. The two taps on Left
        // make clicks 2, and frames 1 gives the scene change a frame before the new scene is
        // checked.
        var (code, output, err) = Run("""
            expect scene Hall
            tap Left
            tap Left
            expect pref clicks int 2
            tap Hide                # the canvas button switches the box off
            expect active Left false
            tap ToCellar
            frames 1
            expect scene Cellar
            tap Barrel
            expect pref barrel 1
            expect nopref nothing
            """);

        Assert.True(code == ExitCodes.Success, err);
        Assert.Contains("passed: 12 steps", output);
    }

    [Fact]
    public void A_scripted_tap_holds_the_press_for_a_frame_and_a_drag_moves_past_the_threshold()
    {
        // The recorder is static, so events left by an earlier test would break the Single calls
        // and the exact list below.
        PointerRecorder.Clear();

        var (code, _, err) = Run("tap Middle\ndrag Handle Right 4\n");

        Assert.True(code == ExitCodes.Success, err);
        // Single also fails if an event came twice. A press in frame 10 must bring both release
        // and click in frame 11.
        var down = PointerRecorder.Timed.Single(t => t.Event == "Middle:down").Frame;
        Assert.Equal(down + 1, PointerRecorder.Timed.Single(t => t.Event == "Middle:up").Frame);
        Assert.Equal(down + 1, PointerRecorder.Timed.Single(t => t.Event == "Middle:click").Frame);
        // The whole list is compared in order. Handle gets no click, since its press turned into a
        // drag, and Right receives the drop before Handle hears that the drag ended.
        Assert.Equal(["Middle:down", "Middle:up", "Middle:click", "Handle:down", "Handle:beginDrag", "Handle:up", "Right:drop", "Handle:endDrag"], PointerRecorder.Events);
    }

    [Fact]
    public void A_failing_expect_gives_a_non_zero_code_naming_its_line()
    {
        var (code, _, err) = Run("""
            tap Left

            expect pref clicks int 5
            tap Left
            """);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("play.script:3: expected preference 'clicks' = 5, but it holds the int 1", err);
    }

    /// <summary>
    /// Each row fails for a different reason and names only a part of the message. The row that
    /// finds clicks not stored depends on the fresh data folder each row gets.
    /// </summary>
    [Theory]
    [InlineData("expect active Nowhere true", "there is no such object")]
    [InlineData("expect active Left false", "but it is active")]
    [InlineData("expect scene Cellar", "the active scene is 'Hall'")]
    [InlineData("expect pref clicks 1", "it is not stored")]
    [InlineData("tap ToCellar\nframes 1\nexpect text Sign \"The Hall\"", "expected 'Sign' to show \"The Hall\", but it shows \"The Cellar\"")]
    [InlineData("expect text Left \"The Hall\"", "but it has no text")]
    [InlineData("tap Ghost", "tap: there is no object 'Ghost'")]
    [InlineData("tap slot 1", "no active object tagged 'InventorySlot'")]
    [InlineData("tap Hide\ntap Left", "'Left' is inactive (switched off itself)")]
    public void Failures_say_what_was_found(string script, string expected)
    {
        var (code, _, err) = Run(script);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void A_script_that_does_not_parse_is_not_run()
    {
        // The first line is valid and could have been played, so this shows that the whole script
        // is parsed before any step runs. The missing data folder confirms that the game was not
        // even started.
        var (code, output, err) = Run("tap Left\njump\n");

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("play.script:2: unknown step 'jump'", err);
        Assert.DoesNotContain("passed", output);
        Assert.False(Directory.Exists(Path.Combine(_temp.Path, "data")), "nothing was started");
    }

    [Fact]
    public void Progress_survives_a_restart_with_the_same_data_folder()
    {
        // A restart keeps preferences but not scene state: the game is back in Hall although it
        // left from Cellar, while clicks is still 1 and the next tap makes it 2.
        var (code, _, err) = Run("""
            tap Left
            tap ToCellar
            frames 1
            expect scene Cellar
            restart
            expect scene Hall        # back at build index 0
            expect active Left true
            expect pref clicks int 1 # read back from the database
            tap Left
            expect pref clicks int 2
            """);

        Assert.True(code == ExitCodes.Success, err);

        // A second run with the same folder sees what the first one stored.
        var (code2, _, err2) = Run("expect pref clicks int 2");
        // This is a separate GameRun.Run call, so the 2 can only have come from the data folder.
        Assert.True(code2 == ExitCodes.Success, err2);
    }

    [Fact]
    public void A_script_sets_a_state_and_a_restart_starts_the_game_in_it()
    {
        // Without a type word, set takes the type from the value: 41 becomes an int, 0.5 a float
        // and Cellar a string. The word string keeps 7 from being stored as a number. The final
        // tap gives 41 + 1 = 42, which shows that the game itself counts on from the value set,
        // not just that the script can read it back.
        var (code, _, err) = Run("""
            set clicks 41
            set volume 0.5
            set door string 7
            set room Cellar
            set gone 1
            unset gone
            restart
            expect pref clicks int 41
            expect pref volume float 0.5
            expect pref door string 7
            expect pref room string Cellar
            expect nopref gone
            tap Left
            expect pref clicks int 42
            """);

        Assert.True(code == ExitCodes.Success, err);
    }

    [Fact]
    public void A_frame_limit_that_cuts_the_script_short_fails_at_the_step_playing()
    {
        var (code, _, err) = Run("frames 5\nwait 1\nexpect scene Hall", "--frames", "20");

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("play.script:2: the run reached its limit of 20 frames", err);
    }

    [Fact]
    public void The_state_dump_holds_scene_prefs_objects_and_log_counts()
    {
        // The test does not create the out folder, so the run has to make it before writing the
        // dump.
        var dump = Path.Combine(_temp.Path, "out", "state.json");
        var infoLines = 0;
        void CountInfo(LogEntry e)
        {
            if (e.Level == LogLevel.Info) infoLines++;
        }
        // The event is static and outlives the test. Attaching just around the run makes infoLines
        // the number to expect in the dump, and detaching in the finally block stops the handler
        // from hearing later tests even if the run throws.
        Log.Logged += CountInfo;
        int code;
        string err;
        try
        {
            (code, _, err) = Run("tap Left\ntap Hide", "--dump-state", dump, "--seed", "3");
        }
        finally
        {
            Log.Logged -= CountInfo;
        }

        Assert.True(code == ExitCodes.Success, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("Hall", root.GetProperty("activeScene").GetString());
        var clicks = root.GetProperty("prefs").GetProperty("clicks");
        Assert.Equal("int", clicks.GetProperty("type").GetString());
        Assert.Equal(1, clicks.GetProperty("value").GetInt32());
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        // Hide switched Left off after its one tap, so Left is dumped as inactive while clicks
        // stays at 1.
        Assert.False(objects["Left"].GetProperty("active").GetBoolean());
        Assert.True(objects["Middle"].GetProperty("active").GetBoolean());
        Assert.Equal("Hall", objects["Left"].GetProperty("scene").GetString());
        // The children are compared in order, so the dump must keep the order of the canvas
        // hierarchy.
        var canvasChildren = objects["Canvas"].GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToList();
        Assert.Equal(["Hide", "ToCellar"], canvasChildren);
        var counts = root.GetProperty("logCounts");
        // The counts are this run's own, whatever ran before it in the process.
        Assert.True(infoLines > 0);
        Assert.Equal(infoLines, counts.GetProperty("info").GetInt32());
        // Only the presence of these two counts is checked, so a warning would not fail the test.
        Assert.True(counts.TryGetProperty("warning", out _) && counts.TryGetProperty("error", out _));
    }

    [Fact]
    public void A_start_scene_replaces_build_index_0_and_an_unknown_one_is_refused()
    {
        var (code, _, err) = Run("expect scene Cellar", "--start-scene", "Cellar");
        Assert.True(code == ExitCodes.Success, err);

        // The refusal lists the scenes in build order, and it is a usage error rather than a
        // failed script.
        var (bad, _, badErr) = Run("expect scene Cellar", "--start-scene", "Attic");
        Assert.Equal(ExitCodes.Usage, bad);
        Assert.Contains("There is no scene 'Attic' (scenes: Hall, Cellar)", badErr);
    }

    [Fact]
    public void A_headless_run_without_a_script_stops_after_its_frames()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var dump = Path.Combine(_temp.Path, "state.json");

        // Run would always add a --script, so the arguments are spelled out here; --seconds is
        // what ends the run.
        var code = GameRun.Run(["--headless", "--content", _content, "--data-dir", Path.Combine(_temp.Path, "data"), "--seconds", "0.5", "--dump-state", dump], stdout, stderr, TestScenes.Rooms);

        Assert.True(code == ExitCodes.Success, stderr.ToString());
        // The text is matched with the space after the colon, so this check also depends on the
        // dump being written as indented JSON.
        Assert.Contains("\"activeScene\": \"Hall\"", File.ReadAllText(dump));
    }

    [Theory]
    [InlineData(new[] { "--frames", "x" }, ExitCodes.Usage, "Try --help")]
    [InlineData(new[] { "--headless", "--content", "/no/such/folder" }, ExitCodes.Usage, "does not exist")]
    [InlineData(new[] { "--headless", "--script", "/no/such.script" }, ExitCodes.Usage, "does not exist")]
    public void Bad_invocations_exit_with_the_usage_code(string[] args, int expected, string message)
    {
        // The first row does not ask for headless, yet must end with the usage code, so the bad
        // number has to be refused before a window is tried.
        var stderr = new StringWriter();

        var code = GameRun.Run(args, new StringWriter(), stderr, TestScenes.Rooms);

        Assert.Equal(expected, code);
        Assert.Contains(message, stderr.ToString());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused()
    {
        var data = Path.Combine(_temp.Path, "data");
        // Holds the data folder for the whole of the second start. Preferences and log sink are
        // not installed, which leaves the process-wide ones alone.
        var first = Platform.PlatformServices.Start(new Platform.PlatformOptions { DataDirectory = data, InstallPrefs = false, InstallLogSink = false });
        try
        {
            var stderr = new StringWriter();

            var code = GameRun.Run(["--headless", "--content", _content, "--data-dir", data, "--frames", "1"], new StringWriter(), stderr, TestScenes.Rooms);

            Assert.Equal(ExitCodes.SecondCopy, code);
            Assert.NotEmpty(stderr.ToString().Trim());
        }
        finally
        {
            // Services is null if the first start failed. Disposing releases the folder before the
            // temp folder is removed.
            first.Services?.Dispose();
        }
    }

    [Fact]
    public void Help_exits_0_and_lists_the_options()
    {
        var stdout = new StringWriter();

        // No scenes are passed, so help has to be answered before they are needed.
        Assert.Equal(0, GameRun.Run(["--help"], stdout, new StringWriter(), null));
        Assert.Contains("--dump-state FILE", stdout.ToString());
    }

    [Fact]
    public void A_windowed_run_without_a_display_says_so_in_one_line()
    {
        // The variable lookup is passed in, so these three checks do not depend on the machine: no
        // variable set is a problem, WAYLAND_DISPLAY alone is enough, and with the flag false
        // nothing is reported.
        Assert.NotNull(DisplayCheck.Problem(true, _ => null));
        Assert.Null(DisplayCheck.Problem(true, v => v == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        Assert.Null(DisplayCheck.Problem(false, _ => null));
        // Only where this process has no display itself: otherwise a window would open.
        if (DisplayCheck.Problem() is null) return;

        var stderr = new StringWriter();
        var code = GameRun.Run(["--content", _content, "--data-dir", Path.Combine(_temp.Path, "data")], new StringWriter(), stderr, TestScenes.Rooms);

        Assert.Equal(ExitCodes.NoDisplay, code);
        // Trim drops the final line break, which would otherwise split off an empty second line
        // and fail Single.
        Assert.Single(stderr.ToString().Trim().Split('\n'));
        Assert.Contains("--headless", stderr.ToString());
    }
}
