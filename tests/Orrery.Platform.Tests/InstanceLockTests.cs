/*
 * Checks that a data folder has one user at a time, first with InstanceLock alone and then with
 * PlatformServices and real child processes. The second test needs its order: a child holds the
 * folder, a start in this process and another child are both refused, and only after the first
 * child has been killed does a start succeed.
 */
using Orrery.Platform.Storage;

namespace Orrery.Platform.Tests;

public sealed class InstanceLockTests
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    private static PlatformOptions On(string folder) => new() { DataDirectory = folder, InstallPrefs = false, InstallLogSink = false };

    [Fact]
    public void The_lock_is_exclusive_even_within_one_process_and_free_again_after_dispose()
    {
        using var folder = new TempFolder();
        var first = InstanceLock.Acquire(folder.Path);
        Assert.Equal(InstanceLockStatus.Acquired, first.Status);

        // A refusal comes back as a result with a status and a message, not as an exception.
        using (var second = InstanceLock.Acquire(folder.Path))
        {
            Assert.Equal(InstanceLockStatus.HeldByAnotherCopy, second.Status);
            Assert.Contains(folder.Path, second.Message, StringComparison.Ordinal);
        }

        first.Dispose();
        using var third = InstanceLock.Acquire(folder.Path);
        Assert.Equal(InstanceLockStatus.Acquired, third.Status);
    }

    [Fact]
    public void A_second_running_copy_is_refused_and_a_killed_copy_leaves_no_lock_behind()
    {
        using var folder = new TempFolder();
        using (var running = ChildProcess.Start(folder.Path, 1, 1))
        {
            Assert.StartsWith("READY", running.WaitUntilStarted(StartPatience), StringComparison.Ordinal);

            var refused = PlatformServices.Start(On(folder.Path));
            Assert.False(refused.Started);
            Assert.Null(refused.Services);
            Assert.Equal("Store/SecondCopy", refused.RefusalTerm);
            Assert.Equal(PlatformStartResult.SecondCopyExitCode, refused.ExitCode);
            Assert.Contains(folder.Path, refused.RefusalMessage, StringComparison.Ordinal);

            using var another = ChildProcess.Start(folder.Path, 1, 2);
            Assert.StartsWith("REFUSED", another.WaitUntilStarted(StartPatience), StringComparison.Ordinal);

            running.Kill();
            // Called for its wait, not its result: the system frees the lock only when the killed
            // process has really ended.
            running.Lines();
        }
        // The lock file outlives the process, so its mere presence must not count as a held lock.
        // The start below has to succeed although the file is there.
        Assert.True(File.Exists(Path.Combine(folder.Path, InstanceLock.DefaultFileName)));
        using var after = PlatformServices.Start(On(folder.Path)).Services;
        Assert.NotNull(after);
        Assert.True(after.HoldsInstanceLock);
    }
}
