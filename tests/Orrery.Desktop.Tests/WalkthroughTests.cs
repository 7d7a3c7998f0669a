using System.Text.Json;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>
/// Every walkthrough under tests/walkthroughs played headless, in-process through the
/// executable's entry point, on the shipped content folder with a fresh data folder: the script's
/// expectations must all hold, and the whole run must log no error (a broken reference or a
/// misspelt field in a room shows up there even when the road through it still works).
/// </summary>
public sealed class WalkthroughTests : IDisposable
{
    private static readonly string RepositoryRoot = FindRepositoryRoot();
    private static readonly string WalkthroughFolder = Path.Combine(RepositoryRoot, "tests", "walkthroughs");
    private static readonly string ContentFolder = Path.Combine(RepositoryRoot, "content");

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> Walkthroughs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(WalkthroughFolder, "*.script").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Walkthroughs))]
    public void The_walkthrough_plays_through_and_logs_no_error(string script)
    {
        var dump = _temp.File("state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A player's every start is a new process; these runs share one, so the game's
        // process-wide state starts afresh as it would.
        QuestStatics.ResetForNewWorld();
        Log.ResetCounts();

        var code = GameRun.Run(
            [
                "--headless", "--content", ContentFolder, "--data-dir", _temp.File("data"), "--lang", "en",
                "--script", Path.Combine(WalkthroughFolder, script), "--dump-state", dump,
            ],
            stdout, stderr);

        Assert.True(code == ExitCodes.Success, $"exit code {code}\n{stderr}\n{stdout}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var errors = state.RootElement.GetProperty("logCounts").GetProperty("error").GetInt32();
        Assert.True(errors == 0, $"{errors} error(s) logged; see the log:\n{ErrorLines(_temp.File("data"))}");
    }

    /// <summary>The Entrance Hall played on screens of other shapes: taps go where the fitted room shows its objects.</summary>
    [Theory]
    [InlineData("1024x768")]
    [InlineData("2560x1080")]
    [InlineData("768x1024")]
    public void The_hall_plays_through_on_a_screen_of_another_shape(string window)
    {
        var dump = _temp.File("state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        QuestStatics.ResetForNewWorld();
        Log.ResetCounts();

        var code = GameRun.Run(
            [
                "--headless", "--content", ContentFolder, "--data-dir", _temp.File("data"), "--lang", "en", "--window", window,
                "--script", Path.Combine(WalkthroughFolder, "motion.script"), "--dump-state", dump,
            ],
            stdout, stderr);

        Assert.True(code == ExitCodes.Success, $"exit code {code}\n{stderr}\n{stdout}");
        // The run gives the screen back its design shape.
        Assert.Equal((1280, 720), (Engine.Core.Screen.Width, Engine.Core.Screen.Height));
    }

    private static string ErrorLines(string dataFolder)
    {
        var log = Path.Combine(dataFolder, "orrery.log");
        return File.Exists(log) ? string.Join('\n', File.ReadLines(log).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal))) : "(no log file)";
    }

    /// <summary>The checkout the tests were built from: the nearest folder above the test binaries that holds tests/walkthroughs and content.</summary>
    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "tests", "walkthroughs")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
        throw new DirectoryNotFoundException($"No checkout with tests/walkthroughs and content above '{AppContext.BaseDirectory}'");
    }
}
