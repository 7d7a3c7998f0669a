/*
 * Calls the game's entry point, GameRun.Run, inside the test process on the content folder beside
 * the test binaries, and judges each run by its exit code, captured output and state dump. Run
 * puts the fixed arguments first and a test's own after them. xUnit builds a new instance for each
 * test, so no test sees the data folder of another.
 */
using System.Text.Json;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>The executable on a tiny content folder read from its files (Fixtures/content), headless, as CI and developers run it.</summary>
public sealed class FixtureContentTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
    private static readonly string Content = Path.Combine(Fixtures, "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        // The build-list test passes --content a second time and expects the error for its own
        // folder, so a later option has to win over these.
        var all = new List<string> { "--headless", "--content", Content, "--data-dir", _temp.File("data") };
        all.AddRange(args);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameRun.Run(all, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_smoke_script_taps_through_the_hall_and_passes()
    {
        var dump = _temp.File("state.json");

        var (code, output, err) = Run("--script", Path.Combine(Fixtures, "smoke.script"), "--dump-state", dump);

        Assert.True(code == ExitCodes.Success, err);
        Assert.Contains("passed: 12 steps", output);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // ToDictionary throws on a repeated name, so the dumped objects need unique names.
        // Switched-off objects are dumped too, or the Orb lookup would fail.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.False(objects["Orb"].GetProperty("active").GetBoolean());
        Assert.True(objects["Door"].GetProperty("active").GetBoolean());
        Assert.Equal(0, doc.RootElement.GetProperty("logCounts").GetProperty("error").GetInt32());
    }

    [Fact]
    public void A_failing_expect_against_the_content_names_its_line()
    {
        var script = _temp.Write("wrong.script", "# the button hides the orb, so this must fail\ntap HideOrb\nexpect active Orb true\n");

        var (code, output, err) = Run("--script", script);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("wrong.script:3: expected 'Orb' to be active, but it is inactive (switched off itself)", err);
        Assert.DoesNotContain("passed", output);
    }

    [Fact]
    public void A_folder_without_a_build_list_is_not_content()
    {
        var (code, _, err) = Run("--content", _temp.Path, "--frames", "1");

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("is not a content folder: it has no build.json", err);
    }

    [Fact]
    public void The_start_scene_option_opens_the_second_scene_of_the_build_list()
    {
        var script = _temp.Write("cellar.script", "expect scene Cellar\ntap Barrel\nexpect active Orb false\n");

        var (code, _, err) = Run("--start-scene", "Cellar", "--script", script);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("cellar.script:3: expected 'Orb' to be inactive, but there is no such object", err);
    }
}
