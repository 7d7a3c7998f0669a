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
    [InlineData("7")]
    [InlineData("2")]
    public void A_minute_of_random_play_visits_every_scene_of_the_build_list_without_an_error(string seed)
    {
        // The monkey changes scene every 5 to 15 s, touring the build list in a shuffled order; as
        // rooms join the list the run gets a quarter of a minute more per scene (at least a minute).
        var scenes = new Orrery.Engine.Content.ContentLibrary(ContentFolder).BuildList;
        var seconds = Math.Max(60, 15 * (scenes.Count + 1));
        var (code, output, err) = Monkey(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), seed);
        Assert.True(code == ExitCodes.Success, output + err);
        Assert.Contains("Monkey: passed", output, StringComparison.Ordinal);
        Assert.Contains("scenes visited: " + string.Join(", ", scenes.Order(StringComparer.Ordinal)), output, StringComparison.Ordinal);
        Assert.Contains("0 exception(s), 0 error line(s)", output, StringComparison.Ordinal);
    }

    [Theory]
    // scene visits in order with the heap in MB; the verdict
    [InlineData("Menu 4, Hall 4, Menu 4, Menu 7", true)]                             // grown with nothing new seen: a leak
    [InlineData("Menu 4, Hall 4, Menu 4, Study 6, Menu 7, Menu 7", false)]           // the Study's content came in between, and stays
    [InlineData("Menu 4, Hall 4, Menu 4, Study 6, Menu 7, Hall 6, Menu 10", true)]    // after the last new room it still grows
    [InlineData("Menu 4, Menu 5, Library 9, Menu 9", false)]                         // nothing after the last new room to judge by
    [InlineData("Menu 4, Hall 4, Menu 4, Hall 4, Menu 4, Hall 4, Menu 4, Hall 9, Menu 4, Hall 9", false)] // high at the Hall's last visits, back down between them: a swing
    public void A_scene_leaks_when_its_heap_grows_after_the_last_room_not_seen_before(string visits, bool leaks)
    {
        var tally = new Orrery.Monkey.MonkeyTally();
        foreach (var v in visits.Split(", "))
        {
            var parts = v.Split(' ');
            tally.Samples.Add((parts[0], long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * 1024 * 1024, 100));
        }
        Assert.Equal(leaks, tally.Leaks().Count > 0);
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
