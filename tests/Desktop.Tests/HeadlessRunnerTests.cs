/*
 * Runs the headless runner inside the test process and checks its exit code and the summary line
 * it prints. Run is for runs that must succeed; tests that expect a failure call
 * HeadlessRunner.Run themselves, because Run asserts the success code. Pinned texts are compared
 * after WithoutHash, while repeatability is checked on whole lines, hash included, from two runs
 * with the same arguments. Result picks the level counts out of the autopilot's line.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SnipRun.Desktop;
using SnipRun.Engine.Storage;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

public sealed class HeadlessRunnerTests
{
    /// <summary>
    /// Puts --headless before the given arguments, so callers leave it out, and returns the printed
    /// line without its line ending.
    /// </summary>
    internal static string Run(params string[] args)
    {
        var output = new StringWriter();
        var code = HeadlessRunner.Run(CommandLine.Parse(["--headless", .. args]), output);
        Assert.Equal(Program.ExitOk, code);
        return output.ToString().Trim();
    }

    /// <summary>The line without its state hash, which changes with any change to how the game plays.</summary>
    internal static string WithoutHash(string line)
    {
        // Checking the shape first gives a readable failure; without a hash the search below would
        // return -1 and the slice would throw.
        Assert.Matches(@", hash [0-9a-f]{8}$", line);
        return line[..line.LastIndexOf(", hash ", StringComparison.Ordinal)];
    }

    [Fact]
    public void StepsTheStateGraphAndPrintsOneSummaryLine()
    {
        // At 60 frames a second 600 frames are 10 s. The state changes fall at 1 s, 5 s and 6.5 s,
        // and the next would come at 10.5 s, after the end, which leaves three changes and a run
        // in progress.
        var line = Run("--scene", "flow", "--frames", "600");
        // Menu for 1 s, a 4 s run, 1.5 s of result, then the next run.
        Assert.Equal("frames 600, simulated 10.00 s, state changes 3, final state InGame", WithoutHash(line));
        Assert.Equal(line, Run("--scene", "flow", "--frames", "600"));
    }

    [Fact]
    public void TheRenderScaleAndItsDiagnosticLeaveARunAsItWas()
    {
        // Headless there is no picture to scale; with --debug the diagnostic runs and changes nothing that plays.
        var line = Run("--autoplay", "--levels-to-play", "1", "--seed", "3");
        // The whole line is compared, hash included, so a change in the final state shows even
        // when the counts agree.
        Assert.Equal(line, Run("--autoplay", "--levels-to-play", "1", "--seed", "3", "--render-scale", "0.5", "--debug"));
    }

    [Fact]
    public void TheWorkshopsAutopilotDoesItsTasksAndPrintsAPinnedLine()
    {
        var line = Run("--scene", "workshop", "--autoplay", "--tasks", "3", "--seed", "1");
        // The two figures belong together: 387 frames / 60 = 6.45 s. A change to how the workshop
        // plays can move both.
        Assert.Equal("tasks done 3, corners 3, frames 387, simulated 6.45 s", WithoutHash(line));
        Assert.Equal(line, Run("--scene", "workshop", "--autoplay", "--tasks", "3", "--seed", "1"));
    }

    [Fact]
    public void TheWorkshopsAutopilotFailsWhenItRunsOutOfFrames()
    {
        var output = new StringWriter();
        // The pinned run above needs 387 frames for its three tasks, so 100 are too few. The
        // summary is still printed, with the one task that was finished.
        var code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--scene", "workshop", "--autoplay", "--tasks", "3", "--frames", "100"]), output);
        Assert.Equal(Program.ExitFailure, code);
        Assert.StartsWith("tasks done 1, ", output.ToString());
    }

    [Fact]
    public void KeepsPreferencesInTheNamedDataFolder()
    {
        using var folder = new TempFolder();
        var dir = folder.File("data");
        Run("--frames", "10", "--data-dir", dir);
        // The folder alone proves nothing: the data-folder code creates it before anything is saved.
        Assert.True(File.Exists(Path.Combine(dir, FilePreferencesStore.DefaultFileName)));
    }

    /// <summary>
    /// Reads the counts from the start of an autopilot line. A line of another form fails the test
    /// and is shown in the failure message.
    /// </summary>
    private static (int Won, int Failed, long Score) Result(string line)
    {
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^levels won (\d+), failed (\d+), score (\d+),");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), long.Parse(m.Groups[3].Value));
    }

    [Fact]
    public void TheAutopilotWinsTheFirstTenLevelsWhereNeverSteeringFailsOrScoresFarLess()
    {
        // Both runs use the same seed, so the difference in results comes from the steering.
        var steered = Result(Run("--autoplay", "--levels-to-play", "10", "--seed", "7"));
        var straight = Result(Run("--autoplay", "straight", "--levels-to-play", "10", "--seed", "7"));

        Assert.Equal((10, 0), (steered.Won, steered.Failed));
        // Both tried the same ten levels: a failed one is left for the next.
        Assert.Equal(10, straight.Won + straight.Failed);
        // Not steering must cost something clear: at least three failed levels, or at most half
        // the score. With 1000 steered points, 500 would pass and 501 would not.
        Assert.True(straight.Failed >= 3 || straight.Score * 2 <= steered.Score, $"straight {straight}, steered {steered}");
    }

    [Fact]
    public void AnAutopilotRunThatRunsOutOfFramesFails()
    {
        var output = new StringWriter();
        // 120 frames are only 2 s of play, which ends before the first level is either won or
        // failed.
        var code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--autoplay", "--levels-to-play", "2", "--frames", "120"]), output);
        Assert.Equal(Program.ExitFailure, code);
        Assert.StartsWith("levels won 0, failed 0, score 0,", output.ToString());
    }

    [Fact]
    public void TheMapSaysWhereItsCameraEndedAfterGlidingAndZoomingInToTheFirstLevel()
    {
        var line = Run("--scene", "map", "--frames", "120");

        // The expected camera position is worked out from the embedded levels and the map layout,
        // so the test still holds when levels are added.
        var levels = Game.Content.LevelPack.LoadEmbedded().LevelCount;
        var first = new Game.Content.Map.MapLayout([levels]).Levels[0];
        // The invariant culture keeps the decimal point on every machine, and escaping makes those
        // points match literally instead of as wildcards.
        Assert.Matches("^" + Regex.Escape(string.Create(CultureInfo.InvariantCulture,
            $"map levels {levels}, camera x {first.X:F2} y 30.00 z {first.Z:F2}, size 8.00, frames 120, hash ")) + "[0-9a-f]{8}$", line);
    }

    /// <summary>
    /// A given frame count wins over the calculated one, so 50 stays 50 however many levels there
    /// are. Otherwise the budget is levels times FramesPerLevel, held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(null, 1, HeadlessRunner.FramesPerLevel)]
    [InlineData(null, 3, 3 * HeadlessRunner.FramesPerLevel)]
    // 397700 levels of frames is just past int.MaxValue: it must not wrap round to a negative budget.
    [InlineData(null, 397_700, int.MaxValue)]
    [InlineData(null, int.MaxValue, int.MaxValue)]
    [InlineData(50, 397_700, 50)]
    public void TheAutopilotsFrameBudgetHoldsAtTheLargestCount(int? frames, int levels, int expected) =>
        Assert.Equal(expected, HeadlessRunner.FrameBudget(frames, levels));
}
