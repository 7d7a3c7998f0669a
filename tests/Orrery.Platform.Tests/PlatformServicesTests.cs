/*
 * Runs the platform services through a full life in a temporary folder: start, write a preference
 * and a log line, dispose, then start again on the same folder. The second start shows that the
 * first released the folder and that the preference reached the disk.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Platform.Logging;
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Start_opens_store_log_and_lock_and_shutdown_drains_and_releases_them()
    {
        using var folder = new TempFolder();
        // Start replaces the static preference store, so the old one is kept and put back in the
        // finally block.
        var previous = Prefs.Store;
        try
        {
            var result = PlatformServices.Start(new PlatformOptions { DataDirectory = folder.Path });
            Assert.True(result.Started);
            var services = result.Services!;
            Assert.Same(services.Store, Prefs.Store);
            Assert.Equal(StoreOpenOutcome.Created, services.StoreReport.Outcome);
            Assert.Null(services.StoreReport.NoticeTerm);

            Prefs.SetString("SavedScene", "Hall");
            Log.Warning("written to the file");
            // Must come before the log file is read, as disposing is what drains the pending lines
            // into it.
            services.Dispose();

            Assert.Contains(File.ReadAllLines(Path.Combine(folder.Path, FileLogSink.DefaultFileName)), l => l.EndsWith("WARN written to the file", StringComparison.Ordinal));
            // Leaves the static store and log alone, because this start only has to read the
            // folder.
            using var again = PlatformServices.Start(new PlatformOptions { DataDirectory = folder.Path, InstallPrefs = false, InstallLogSink = false }).Services;
            Assert.NotNull(again);
            Assert.Equal("Hall", again.Store.GetString("SavedScene"));
        }
        finally
        {
            Prefs.Store = previous;
        }
    }
}
