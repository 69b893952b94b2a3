namespace SnipRun.Desktop.Tests.Replays;

/// <summary>
/// The recorded runs kept beside the tests replay to the lines stored with them. A change to how the game plays
/// changes them: record them again on purpose with Replays/update-expected.sh and look at what moved.
/// </summary>
public sealed class RegressionReplayTests
{
    [Fact]
    public async Task EveryRegressionReplayEndsWithItsExpectedLine()
    {
        var listed = ReplayFiles.Listed().ToList();
        Assert.Contains(listed, r => r.File == "played-by-hand.snipreplay");
        // Each in a process of its own, as a player's replay runs; side by side, to keep the suite quick.
        var runs = listed.Select(r => Task.Run(() => (r.File, Result: SniprunProcess.Run(
            ["--headless", "--replay", Path.Combine(ReplayFiles.Folder, r.File), .. Options(r.Options)])))).ToList();
        var problems = new List<string>();
        foreach (var run in runs)
        {
            var (file, result) = await run;
            var expected = File.ReadAllText(Path.Combine(ReplayFiles.Folder, Path.ChangeExtension(file, ".expected"))).Trim();
            var line = result.Output.Trim();
            if (result.ExitCode != Program.ExitOk || line != expected)
                problems.Add($"{file}: exit {result.ExitCode}\n  expected {expected}\n  printed  {line}\n  {result.Errors.Trim()}");
        }
        Assert.True(problems.Count == 0, "replays that do not match (Replays/update-expected.sh records them again):\n" + string.Join("\n", problems));
    }

    // Folders in the options are named from the replays' folder.
    private static IEnumerable<string> Options(string[] options) =>
        options.Select((o, i) => i > 0 && options[i - 1] == "--levels" ? Path.Combine(ReplayFiles.Folder, o) : o);
}
