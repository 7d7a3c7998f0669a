/*
 * Starts the game with different command lines and checks the exit code, the console text and the
 * log file. Most tests go through Run, which captures the process-wide console and supplies the
 * scenes from TestScenes, so an empty content folder will do. The language test calls GameRun
 * directly on the shipped content. The unreadable folder test moves to a child process when the
 * tests run as root, because permissions would not stop root.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Orrery.Engine.Diagnostics;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>What the console says when the game starts, and the starts it refuses: a second copy, a content folder it cannot read.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _content;

    public StartUpTests()
    {
        // The folder is created but left empty; only the unreadable folder test puts a build.json
        // in it.
        _content = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(_content);
    }

    public void Dispose()
    {
        // The console level is static, so the level a --verbose run leaves behind would otherwise
        // reach later tests.
        Log.SetConsoleLevel(LogLevel.Info);
        _temp.Dispose();
    }

    /// <summary>Runs the game in-process with the console captured (what the log prints to it included).</summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Console.Out and Console.Error belong to the whole process, so the old writers are kept
        // and put back in the finally block even when the run throws.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var code = GameRun.Run(args, stdout, stderr, TestScenes.Rooms);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Counts by the length lost when the part is removed: "abab" without "ab" loses 4 characters,
    /// and 4 / 2 gives 2. The part must not be empty, since Replace rejects an empty search text.
    /// </summary>
    private static int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_console_shows_information_lines_only_when_asked_and_the_log_file_keeps_them_all(bool verbose, int dataFolderLines)
    {
        var data = _temp.File("data");
        string[] args = ["--headless", "--content", _content, "--data-dir", data, "--frames", "3"];
        if (verbose) args = [.. args, "--verbose"];

        var (code, output, _) = Run(args);

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(dataFolderLines, Count(output, "INFO Data folder"));
        // Checked in both cases: without --verbose the line is missing from the console but still
        // has to be in the file.
        Assert.Contains("INFO Data folder", File.ReadAllText(Path.Combine(data, "orrery.log")));
    }

    [Theory]
    [InlineData(null, "Neues Spiel")]   // the language chosen in the options
    [InlineData("en", "New game")]      // the command line's, for this run
    public void The_language_chosen_in_the_options_is_the_language_of_the_next_start_unless_the_command_line_names_one(string? lang, string newGame)
    {
        // The script stores German as the chosen language and restarts, so the button text after
        // the restart shows which source won: the stored choice gives "Neues Spiel", while --lang
        // en still gives "New game".
        var script = _temp.Write("lang.script", $"set OptionsLanguage string de\nrestart\nwait 2\nexpect text NewGameButton \"{newGame}\"\n");
        string[] args = ["--headless", "--content", ShippedContent, "--data-dir", _temp.File("data"), "--script", script];
        if (lang is not null) args = [.. args, "--lang", lang];
        Orrery.Game.Quest.QuestStatics.ResetForNewWorld();

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameRun.Run(args, stdout, stderr);

        Assert.True(code == ExitCodes.Success, stderr.ToString());
    }

    /// <summary>The repository's content folder.</summary>
    private static string ShippedContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no content folder above the tests");
        }
    }

    [Fact]
    public void A_second_copy_is_refused_before_any_window_and_says_so_once()
    {
        var data = _temp.File("data");
        // This first copy occupies the data folder from within the test process, without
        // installing its preferences or log sink, so that the refusal comes from the game started
        // below on the same folder.
        var first = Platform.PlatformServices.Start(new Platform.PlatformOptions { DataDirectory = data, InstallPrefs = false, InstallLogSink = false });
        try
        {
            // No --headless: the copy asks for a window, and must be refused before it gets one
            // (without a display the window's absence would be reported instead).
            var (code, output, err) = Run("--content", _content, "--data-dir", data, "--frames", "1");

            Assert.Equal(ExitCodes.SecondCopy, code);
            // Both streams are counted together, so the same message on standard output and
            // standard error would fail as two.
            Assert.Equal(1, Count(output + err, "is already running"));
        }
        finally
        {
            first.Services?.Dispose();
        }
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void A_content_folder_that_cannot_be_read_is_reported_as_such()
    {
        // build.json has to be written before the permissions go, as nothing can be created in the
        // folder afterwards without root. Its presence also makes "has no build.json" a wrong
        // answer, which the last assert rules out.
        File.WriteAllText(Path.Combine(_content, "build.json"), """{ "scenes": ["Hall"] }""");
        File.SetUnixFileMode(_content, UnixFileMode.None);
        try
        {
            var (code, err) = Environment.IsPrivilegedProcess ? RunAsNobody() : InProcess();

            Assert.Equal(ExitCodes.Usage, code);
            Assert.Contains($"The content folder '{_content}' cannot be read", err);
            Assert.DoesNotContain("has no build.json", err);
        }
        finally
        {
            // Access is given back before Dispose, since the temp folder's contents cannot be
            // listed and deleted by an ordinary user while this folder is closed.
            File.SetUnixFileMode(_content, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [SupportedOSPlatform("linux")]
    private (int, string) InProcess()
    {
        var (code, _, err) = Run("--headless", "--content", _content, "--data-dir", _temp.File("data"), "--frames", "1");
        return (code, err);
    }

    /// <summary>Root reads every folder, so the game is started as an unprivileged user to meet the refusal a player meets.</summary>
    [SupportedOSPlatform("linux")]
    private (int, string) RunAsNobody()
    {
        // Without setpriv the test is reported as skipped, not failed; this relies on the
        // SkippableFact attribute.
        Skip.IfNot(File.Exists("/usr/bin/setpriv"), "running as root without setpriv: no folder can be made unreadable");
        // The bits are rwxr-xr-x: the other user can pass through the temp folder to reach the
        // content folder, so the refusal comes from the content folder itself.
        File.SetUnixFileMode(_temp.Path, (UnixFileMode)0b111_101_101);
        var game = Path.Combine(AppContext.BaseDirectory, "Orrery.dll");
        var start = new ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The child gets a fresh data folder directly under the system's temp path, because the
        // test's own folder is not writable for the user it switches to. DOTNET_HOST_PATH names
        // the running dotnet host when set; otherwise dotnet is looked up on the PATH.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", game,
                     "--headless", "--content", _content, "--data-dir", Path.Combine(Path.GetTempPath(), "orrery-nobody-" + Guid.NewGuid().ToString("N")), "--frames", "1" })
            start.ArgumentList.Add(a);
        // The child inherits root's environment, so both home variables are pointed at a place the
        // unprivileged user can use.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could hang once the child fills the pipe nobody is reading.
        var err = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, err.Result);
    }
}
