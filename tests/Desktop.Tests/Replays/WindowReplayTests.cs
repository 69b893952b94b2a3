using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>A run recorded in the real window, at the window's own frame times, replays headless to the same line.</summary>
public sealed class WindowReplayTests
{
    [DisplayFact]
    public void ARunRecordedInTheWindowEndsWithTheSameHashHeadless()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.snipreplay");
        var recorded = SniprunProcess.Run(["--autoplay", "--levels-to-play", "1", "--frames", "200", "--seed", "7", "--record", path, "--data-dir", folder.File("data")]);
        var line = recorded.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        // The window's frames take as long as they take: on a busy machine 200 of them can win the level first.
        Assert.Matches(@"^levels won [01], failed 0, .*, frames \d+, simulated [\d.]+ s, presses \d+, ads interstitial \d+ rewarded \d+ banner \d+, hash [0-9a-f]{8}$", line);

        var replayed = SniprunProcess.Run(["--headless", "--replay", path]);

        Assert.True(replayed.ExitCode == Program.ExitOk, replayed.Errors);
        Assert.Equal(line, replayed.Output.Trim());
    }
}
