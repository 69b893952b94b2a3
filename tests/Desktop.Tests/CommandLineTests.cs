/*
 * Checks how arguments become a CommandLine: the values read, what is left null when an option is
 * absent, and the reason given when one is refused. Parse reports a refusal through Error instead
 * of throwing, so the tests look at Error before they trust the values or compare its text. Some
 * refusals depend on what is on disk, and those tests set up temporary paths of their own.
 */
using SnipRun.Desktop;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Sdk;
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // The folder has to exist, because Parse refuses a --levels folder that is not there and
        // Error would then not be null.
        using var levels = new TempFolder();
        var line = CommandLine.Parse(
            ["--headless", "--frames", "600", "--autoplay", "--levels-to-play", "3", "--level", "12", "--tasks", "4", "--seed", "-7",
             "--scene", "game", "--data-dir", "/tmp/d", "--levels", levels.Path, "--debug", "--ads", "never"]);
        Assert.Null(line.Error);
        Assert.True(line.Headless);
        Assert.Equal(600, line.Frames);
        // In the arguments --autoplay is followed by another option, not by a player, so it falls
        // back to Steer.
        Assert.Equal(Autopilot.Style.Steer, line.Autoplay);
        Assert.Equal(3, line.LevelsToPlay);
        Assert.Equal(12, line.Level);
        Assert.Equal(4, line.Tasks);
        // The value -7 starts with a dash and must still be read as the seed, not as an unknown
        // option.
        Assert.Equal(-7, line.Seed);
        Assert.Equal("game", line.Scene);
        Assert.Equal("/tmp/d", line.DataDir);
        Assert.Equal(levels.Path, line.LevelsDir);
        Assert.True(line.Debug);
        Assert.Equal(AdsFill.Never, line.Ads);
        // With no arguments Ads stays null, which keeps "not given" apart from an explicit
        // "never".
        var plain = CommandLine.Parse([]);
        Assert.Equal((false, null), (plain.Debug, plain.Ads));
    }

    /// <summary>
    /// The player after --autoplay is optional, so the parser must not swallow the next option as
    /// its value: "--autoplay --headless" still means Steer. Both the spaced and the "=" form name
    /// a player, and without the option the result is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, null)]
    [InlineData(new[] { "--autoplay" }, Autopilot.Style.Steer)]
    [InlineData(new[] { "--autoplay", "--headless" }, Autopilot.Style.Steer)]
    [InlineData(new[] { "--autoplay", "straight" }, Autopilot.Style.Straight)]
    [InlineData(new[] { "--autoplay=straight", "--seed", "3" }, Autopilot.Style.Straight)]
    public void AutoplayTakesAnOptionalPlayer(string[] args, Autopilot.Style? expected)
    {
        var line = CommandLine.Parse(args);
        Assert.Null(line.Error);
        Assert.Equal(expected, line.Autoplay);
    }

    /// <summary>
    /// A null value puts the option last with nothing after it. The expected text is only a part of
    /// the message, in many rows just the option's name, so the rest of the wording may change
    /// freely. The --screenshot row shows that a following option is not taken for the file name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "unknown", "--frames")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", null, "--frames")]
    [InlineData("--tasks", "0", "--tasks")]
    [InlineData("--level", "0", "--level needs a whole number, 1 or more")]
    [InlineData("--level", "two", "--level needs a whole number, 1 or more")]
    [InlineData("--seed", "x", "--seed")]
    [InlineData("--scene", null, "--scene")]
    [InlineData("--screenshot", "--headless", "--screenshot")]
    [InlineData("--ads", "sometimes", "'sometimes' not recognized")]
    [InlineData("--ads", null, "--ads")]
    [InlineData("--bogus", null, "Unrecognized command or argument '--bogus'")]
    public void RefusesBadOptionsWithAReason(string option, string? value, string expected)
    {
        // The null case passes one argument, not an option followed by an empty string, which
        // would be a different input.
        string[] args = value is null ? [option] : [option, value];
        var line = CommandLine.Parse(args);
        Assert.NotNull(line.Error);
        Assert.Contains(expected, line.Error);
    }

    /// <summary>
    /// Both "--screen menu" and "--screen=win" are accepted. A null screen means the option was not
    /// given, and --show-fps is a plain switch that takes no value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench-render", "--screen", "menu" }, "menu", false)]
    [InlineData(new[] { "--screenshot", "w.png", "--screen=win", "--scene", "game", "--show-fps" }, "win", true)]
    [InlineData(new[] { "--show-fps" }, null, true)]
    public void ReadsTheScreenAndTheFrameRateCounter(string[] args, string? screen, bool fps)
    {
        var line = CommandLine.Parse(args);
        Assert.Null(line.Error);
        Assert.Equal((screen, fps), (line.Screen, line.ShowFps));
    }

    /// <summary>
    /// The accepted range is above 0 up to and including 1, so 1 passes while 0 and 1.01 do not.
    /// The way the number is written counts too: 1e-3 would be 0.001, inside the range, yet it is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("0.05", 0.05f)]
    [InlineData(".75", 0.75f)]
    [InlineData("0", null)]
    [InlineData("-0.5", null)]
    [InlineData("1.01", null)]
    [InlineData("0,5", null)]     // not the local decimal comma: scripts run anywhere
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("1e-3", null)]
    [InlineData("half", null)]
    public void TheRenderScaleIsAFractionAboveNothingUpToTheWholeWindow(string value, float? expected)
    {
        var line = CommandLine.Parse(["--render-scale", value]);
        // The message quotes the value as it was typed, so the whole text is compared and not just
        // a part.
        if (expected is null)
            Assert.Equal($"--render-scale needs a number above 0 and at most 1, such as 0.5 (got '{value}')", line.Error);
        else
            Assert.Equal((null, expected), (line.Error, line.RenderScale));
        // An absent option gives null and not 1, so callers can tell that no scale was asked for.
        Assert.Null(CommandLine.Parse([]).RenderScale);
    }

    /// <summary>
    /// Recording and replaying each settle the start level by themselves, so a --level beside them
    /// would contradict them. The message has to name the option to drop.
    /// </summary>
    [Theory]
    [InlineData("--record", "--record starts from the stored progress; drop --level")]
    [InlineData("--replay", "--replay takes --level from the recording; drop --level")]
    public void AStartLevelIsRefusedWhereARecordingDecidesTheStart(string option, string expected)
    {
        using var folder = new TempFolder();
        var file = folder.File("run.snipreplay");
        // The replay file is made to exist so that a complaint about a missing file cannot take
        // the place of the expected one. Its empty content does not matter here, as the conflict
        // is what gets reported.
        if (option == "--replay")
            File.WriteAllText(file, "");
        Assert.Contains(expected, CommandLine.Parse(["--headless", option, file, "--level", "3"]).Error);
    }

    [Fact]
    public void WindowOnlyOptionsConflictWithHeadless()
    {
        // Benchmark rendering and screenshots both need a window, which a headless run does not
        // open.
        Assert.NotNull(CommandLine.Parse(["--headless", "--bench-render"]).Error);
        Assert.NotNull(CommandLine.Parse(["--headless", "--screenshot", "a.png"]).Error);
    }

    [Fact]
    public void AScreenshotIntoAMissingFolderIsRefusedBeforeTheWindowOpens()
    {
        // The random name makes sure that no earlier run has left a folder at this path.
        var missing = Path.Combine(Path.GetTempPath(), "sniprun-no-such-folder-" + Guid.NewGuid().ToString("N"));
        var line = CommandLine.Parse(["--screenshot", Path.Combine(missing, "shot.png")]);
        Assert.Equal($"--screenshot: the folder {missing} does not exist", line.Error);
    }

    [Theory]
    [InlineData("missing", "--levels: the folder {0} does not exist")]
    [InlineData("file", "--levels: {0} is a file, not a folder")]
    public void ALevelsFolderThatIsNotThereIsRefused(string kind, string expected)
    {
        using var folder = new TempFolder();
        var dir = folder.File("levels");
        // For "missing" nothing is created and the path stays free; for "file" an empty file takes
        // the place where the folder should be.
        if (kind == "file")
            File.WriteAllText(dir, "");
        Assert.Equal(string.Format(expected, dir), CommandLine.Parse(["--headless", "--levels", dir]).Error);
    }
}
