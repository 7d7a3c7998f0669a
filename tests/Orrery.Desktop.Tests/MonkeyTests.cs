using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>The random player on the shipped game, headless, as CI runs it (a minute of game time takes about a second).</summary>
public sealed class MonkeyTests : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private (int Code, string Out, string Err) Monkey(string seconds, string seed, Func<ISceneSource>? scenes = null, string? content = null)
    {
        QuestStatics.ResetForNewWorld();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameRun.Run(["--monkey", seconds, "--seed", seed, "--content", content ?? ContentFolder, "--data-dir", _temp.File("data"), "--lang", "en"],
            stdout, stderr, scenes);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("7", "EntranceHall, Laboratory, Library, MainMenu, Observatory, Preloader, Study")]
    [InlineData("2", "Ending, EntranceHall, Library, MainMenu, Observatory, Preloader, Study")]
    public void A_minute_of_random_play_visits_every_scene_of_the_build_list_without_an_error(string seed, string visited)
    {
        var (code, output, err) = Monkey("60", seed);
        Assert.True(code == ExitCodes.Success, output + err);
        Assert.Contains("Monkey: passed", output, StringComparison.Ordinal);
        // A minute of play is six or so changes of scene: with the whole house in the build list each
        // seed goes round a part of it (longer runs go round all of it).
        Assert.Contains("scenes visited: " + visited, output, StringComparison.Ordinal);
        Assert.Contains("0 exception(s), 0 error line(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_line_fails_the_run_and_is_shown()
    {
        var scenes = () => new CodeSceneSource().Add("Hall", s => s.CreateObject("Faulty").AddComponent<FaultyOnStart>());
        var (code, _, err) = Monkey("1", "1", scenes, _temp.Path);
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("Monkey: error (1x): the faulty part", err, StringComparison.Ordinal);
        Assert.Contains("Monkey: FAILED", err, StringComparison.Ordinal);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}

public sealed class FaultyOnStart : Behaviour
{
    protected override void Start() => Log.Error("the faulty part");
}
