using SnipRun.Desktop.Replays;
using SnipRun.Engine.Replays;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>--update-expected records a regression replay again.</summary>
public sealed class ReplayUpdateTests : ReplayTestBase
{
    /// <summary>The update records the run again in a process of its own and writes the line it ends with.</summary>
    [Fact]
    public void AnUpdateRecordsTheRunAgainAndWritesItsExpectedLine()
    {
        var copy = Folder.File("workshop-task.snipreplay");
        File.Copy(Path.Combine(ReplayFiles.Folder, "workshop-task.snipreplay"), copy);
        var expected = ReplayUpdate.ExpectedPath(copy);
        File.WriteAllText(expected, "stale\n");

        var updated = SniprunProcess.Run(["--replay", copy, "--update-expected"]);

        Assert.True(updated.ExitCode == Program.ExitOk, updated.Output + updated.Errors);
        var line = File.ReadAllText(Path.Combine(ReplayFiles.Folder, "workshop-task.expected")).Trim();
        Assert.Equal(line, File.ReadAllText(expected).Trim());
        Assert.Equal($"{copy}: {line}", updated.Output.Trim());
        Assert.Equal(line, SniprunProcess.Run(["--headless", "--replay", copy]).Output.Trim());
        Assert.DoesNotContain(Folder.Files(), f => f.EndsWith(".new", StringComparison.Ordinal));
    }
}
