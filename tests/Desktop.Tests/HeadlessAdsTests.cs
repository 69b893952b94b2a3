using SnipRun.Desktop;
using SnipRun.Tests.Shared;
using static SnipRun.Desktop.Tests.HeadlessRunnerTests;

namespace SnipRun.Desktop.Tests;

/// <summary>The ads in the headless line; a class of their own so their runs go alongside the other headless ones.</summary>
public sealed class HeadlessAdsTests
{
    /// <summary>
    /// The line counts the ads put on screen: none when nothing fills; with every ad filling, the banner, and the
    /// first interstitial when Next is pressed on the third level's win (a run of three ends on that win, before
    /// Next), the same on every run of the same seed.
    /// </summary>
    [Fact]
    public void TheLineCountsTheAdsPutOnScreenInterstitialsFromTheThirdLevelOn()
    {
        Assert.EndsWith(", ads interstitial 0 rewarded 0 banner 0", WithoutHash(Run("--ads", "never", "--autoplay", "--levels-to-play", "5", "--seed", "7")));
        Assert.EndsWith(", ads interstitial 0 rewarded 0 banner 1", WithoutHash(Run("--ads", "always", "--autoplay", "--levels-to-play", "3", "--seed", "7")));
        Assert.EndsWith(", ads interstitial 1 rewarded 0 banner 1", WithoutHash(Run("--ads", "always", "--autoplay", "--levels-to-play", "4", "--seed", "7")));
        var five = Run("--ads", "always", "--autoplay", "--levels-to-play", "5", "--seed", "7");
        Assert.EndsWith(", ads interstitial 1 rewarded 0 banner 1", WithoutHash(five));
        Assert.Equal(five, Run("--ads", "always", "--autoplay", "--levels-to-play", "5", "--seed", "7"));
    }

    /// <summary>The autopilot takes the win screen's ×3 offer now and then, by its seed: the video plays and pays.</summary>
    [Fact]
    public void TheAutopilotSometimesWatchesTheVideoThatTriplesTheReward()
    {
        var line = WithoutHash(Run("--ads", "always", "--autoplay", "--levels-to-play", "5", "--seed", "1"));
        Assert.Matches(@", ads interstitial \d+ rewarded [1-5] banner 1$", line);
    }

    /// <summary>As with any damaged data file, the run plays on (here on the default ads) and ends in failure.</summary>
    [Fact]
    public void ADamagedAdsFileFailsTheRunThatPlaysOnTheDefaultAds()
    {
        using var folder = new TempFolder();
        var dir = folder.File("data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Game.Sdk.AdsSettings.FileName), """{ "fill": "never", """);
        var output = new StringWriter();

        var code = HeadlessRunner.Run(CommandLine.Parse(["--headless", "--autoplay", "--levels-to-play", "1", "--seed", "7", "--data-dir", dir]), output);

        Assert.Equal(Program.ExitFailure, code);
        Assert.EndsWith(", ads interstitial 0 rewarded 0 banner 1", WithoutHash(output.ToString().Trim()));
    }
}
