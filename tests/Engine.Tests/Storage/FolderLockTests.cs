/*
 * Checks that FolderLock admits one holder at a time, inside this process and across processes,
 * and that the lock ends with its holder rather than with the lock file.
 */
using System.Diagnostics;
using SnipRun.Engine.Storage;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Storage;

public sealed class FolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_file_left_behind_blocks_nobody()
    {
        using var folder = new TempFolder();

        using (var first = FolderLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(first);
            // A taken lock is reported as null, not as an exception.
            Assert.Null(FolderLock.TryAcquire(folder.Path));
        }

        Assert.True(File.Exists(folder.File(FolderLock.FileName)));
        using var again = FolderLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_process_holding_the_lock_is_seen_and_its_death_releases_it()
    {
        using var folder = new TempFolder();
        // With --no-fork and exec, a single process holds the lock and then sleeps, so killing it
        // leaves no child with the lock still open.
        var start = new ProcessStartInfo(
            "flock", ["--exclusive", "--no-fork", folder.File(FolderLock.FileName), "sh", "-c", "echo held; exec sleep 60"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var holder = Process.Start(start)!;
        try
        {
            // Waits until the lock is really held; otherwise TryAcquire could win the race.
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(FolderLock.TryAcquire(folder.Path));
        }
        finally
        {
            // Killed, as a crashed or force-quit game would be: nothing cleans up after it.
            holder.Kill();
            holder.WaitForExit();
        }

        using var next = FolderLock.TryAcquire(folder.Path);
        Assert.NotNull(next);
    }
}
