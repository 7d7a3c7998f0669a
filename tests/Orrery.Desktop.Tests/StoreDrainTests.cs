/*
 * Changes 200 preferences through a headless host, sends a focus loss or a pause, and compares two
 * counters of the SQLite store straight afterwards. No frame is stepped between the notification
 * and the check, so the write has to be finished inside the notification call itself.
 */
using Orrery.CommandLine;
using Orrery.Engine.Prefs;
using Orrery.Hosting;
using Orrery.Platform.Storage;

namespace Orrery.Desktop.Tests;

/// <summary>What the player changed is on disk before the game answers a focus loss or a pause: the window may be about to close.</summary>
public sealed class StoreDrainTests : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("focus lost")]
    [InlineData("paused")]
    public void Changes_are_durable_when_the_notification_returns(string what)
    {
        using var host = new GameHost(new GameOptions { StartScene = "MainMenu", DataDirectory = _temp.File("data"), Language = "en" }, ContentFolder, new HeadlessBackend());
        Assert.Null(host.Start());
        host.Step(1f / 60f);
        var store = Assert.IsType<SqlitePreferenceStore>(Prefs.Store);

        // Many changes in a row leave a backlog, so a notification that only started the write
        // would probably still be behind at the check.
        for (var i = 0; i < 200; i++) Prefs.SetInt($"probe{i}", i);
        if (what == "paused") host.World.NotifyPause(true);
        else host.World.NotifyFocus(false);

        Assert.True(store.DurableSequence >= store.LastSequence, $"{store.LastSequence - store.DurableSequence} change(s) not yet on disk");
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding content/build.json, and throws
    /// if there is none.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}
