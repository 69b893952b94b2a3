using SnipRun.Desktop.Replays;
using SnipRun.Engine.Replays;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>A run recorded headless replays to the very same lines.</summary>
public sealed class ReplayRoundTripTests : ReplayTestBase
{
    /// <summary>A recorded run played again prints the same lines, the hash every N frames included.</summary>
    [Theory]
    [InlineData("--autoplay", "straight", "--levels-to-play", "1", "--frames", "240", "--seed", "3", "--ads", "random", "--debug", "--hash-every", "50")]
    [InlineData("--scene", "workshop", "--autoplay", "--tasks", "1", "--seed", "2", "--hash-every", "30")]
    [InlineData("--scene", "flow", "--frames", "200", "--hash-every", "100")]
    [InlineData("--scene", "map", "--frames", "90", "--hash-every", "30")]
    public void AReplayPrintsWhatTheRecordedRunPrinted(params string[] args)
    {
        var path = Folder.File("run.snipreplay");
        var recorded = Run(["--headless", .. args, "--record", path]);
        var hashEvery = args.SkipWhile(a => a != "--hash-every").Take(2).ToArray();

        var replayed = Run(["--headless", "--replay", path, .. hashEvery]);

        Assert.Equal((Program.ExitOk, ""), (replayed.Code, replayed.Errors));
        Assert.Equal(recorded.Output, replayed.Output);
        Assert.Matches(@"^frame \d+ hash [0-9a-f]{8}$", replayed.Output.Split('\n')[0]);
    }

    [Fact]
    public void AReplayStartsFromTheRecordedPreferencesAndLeavesTheDataFolderAlone()
    {
        var data = Folder.File("data");
        Directory.CreateDirectory(data);
        // The second level, with money saved: a replay that started anywhere else would end elsewhere.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"ints":{"CurrentLevelID":1,"Money_Data_Value":40}}""");
        var path = Record("prefs.snipreplay", "--autoplay", "--levels-to-play", "1", "--frames", "300", "--seed", "4", "--data-dir", data);
        var saved = File.ReadAllBytes(Path.Combine(data, "prefs.json"));

        var replayed = Run("--headless", "--replay", path);

        Assert.Equal((Program.ExitOk, ""), (replayed.Code, replayed.Errors));
        // Only the second level has a metal plate to chew this soon.
        Assert.Contains("hard 1", replayed.Output);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
    }
}
