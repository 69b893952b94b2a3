using System.Diagnostics;

namespace SnipRun.Tests.Shared;

/// <summary>Files that are not regular files, for the tests that make sure the game never waits on one.</summary>
internal static class SpecialFiles
{
    /// <summary>Far longer than any of these operations takes; only a blocked open gets near it.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    /// <summary>A named pipe at <paramref name="path"/>: opening it waits for the other end, forever.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on another thread and fails, instead of hanging the run, if it never returns.</summary>
    public static T WithoutHanging<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(HangGuard), $"{what} never returned: it is blocked opening a special file");
        return task.Result;
    }
}
