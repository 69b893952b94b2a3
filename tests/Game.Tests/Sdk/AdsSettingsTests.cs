/*
 * Checks how the ad settings file is read and what happens when it is absent, wrong or unreadable.
 * AdsSettings.Load returns settings and hands back an error text, null when there is nothing to
 * report; any error means the defaults replace the whole file. The first tests call Load directly
 * on files in a temporary folder, and the last one goes through AnalyticsRig to see the settings
 * reach the ad service and the log.
 */
using SnipRun.Game.Sdk;
using SnipRun.Game.Tests.Monetisation;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Sdk;

public sealed class AdsSettingsTests
{
    [Fact]
    public void EverySettingIsRead()
    {
        using var folder = new TempFolder();
        var path = folder.File(AdsSettings.FileName);
        File.WriteAllText(path, """
            // Comments and trailing commas are fine in a hand-edited file.
            {
              "fill": "Never", "seed": -3,
              "fillRate": { "interstitial": 0.25, "rewarded": 0.5, "banner": 0 },
              "loadSeconds": 2.5,
              "adSeconds": { "interstitial": 4, "rewarded": 12 },
              "rewardedWatched": false,
              "viewer": "simulated", "viewerCloseSeconds": 1.5, "lateSeconds": 7,
              "faults": { "interstitialOpened": "late", "interstitialClosed": "never", "rewardedStarted": "twice",
                          "rewardedRewarded": "none", "rewardedClosed": "late", },
            }
            """);

        var settings = AdsSettings.Load(path, out var error);

        Assert.Null(error);
        // The comparison is by value over the whole object, so a setting that was read wrongly or
        // left at its default shows up. A rewardedWatched of false becomes the chance 0. The
        // rewardedRewarded fault is absent from the expected value because "none" is its default.
        Assert.Equal(new AdsSettings
        {
            Fill = AdsFill.Never,
            Seed = -3,
            InterstitialFillRate = 0.25f,
            RewardedFillRate = 0.5f,
            BannerFillRate = 0f,
            LoadSeconds = 2.5f,
            InterstitialSeconds = 4f,
            RewardedSeconds = 12f,
            RewardedWatched = 0f,
            Viewer = AdViewer.Simulated,
            ViewerCloseSeconds = 1.5f,
            LateSeconds = 7f,
            Faults = new AdsFaults
            {
                InterstitialOpened = AdFault.Late,
                InterstitialClosed = AdFault.Never,
                RewardedStarted = AdFault.Twice,
                RewardedClosed = AdFault.Late,
            },
        }, settings);
        // A missing file is a normal case and gives no error; an empty object behaves the same, as
        // every setting is optional.
        Assert.Equal(AdsSettings.Default, AdsSettings.Load(folder.File("missing.json"), out error));
        Assert.Null(error);
        File.WriteAllText(path, "{}");
        Assert.Equal(AdsSettings.Default, AdsSettings.Load(path, out error));
        Assert.Null(error);
    }

    /// <summary>
    /// Problems are named by their path from the root, written $, so a nested value reads
    /// $.fillRate.interstitial. The rows cover wrong words, ranges, types, unknown names, repeated
    /// names, a wrong root and broken JSON; misspelling rewardedClosed as rewardClosed is an error
    /// and is not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"fill\": \"sometimes\" }", "$.fill must be one of random, always, never (got \"sometimes\")")]
    [InlineData("{ \"fillRate\": { \"interstitial\": 1.5 } }", "$.fillRate.interstitial must be a chance from 0 to 1 (got 1.5)")]
    [InlineData("{ \"faults\": { \"interstitialClosed\": 2 } }", "$.faults.interstitialClosed must be one of none, late, twice, never (got 2)")]
    [InlineData("{ \"faults\": { \"rewardClosed\": \"never\" } }", "$.faults.rewardClosed is not a setting")]
    [InlineData("{ \"loadSeconds\": -1 }", "$.loadSeconds must be seconds from 0 to 600 (got -1)")]
    [InlineData("{ \"adSeconds\": [5] }", "$.adSeconds must be an object (got an array)")]
    [InlineData("{ \"seed\": 1.5 }", "$.seed must be a whole number")]
    [InlineData("{ \"rewardedWatched\": \"yes\" }", "$.rewardedWatched must be a chance, or true or false")]
    [InlineData("{ \"lateSeconds\": 1, \"lateSeconds\": 2 }", "$.lateSeconds appears more than once")]
    [InlineData("[]", "$ must be an object (got an array)")]
    [InlineData("{ \"fill\": ", "it is not valid JSON at line 1")]
    public void ABadFileGivesTheDefaultsAndOneErrorNamingTheFileAndTheProblem(string json, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File(AdsSettings.FileName);
        File.WriteAllText(path, json);

        var settings = AdsSettings.Load(path, out var error);

        // The very same default object comes back, so nothing from a bad file is kept, not even
        // settings that were valid before the problem.
        Assert.Same(AdsSettings.Default, settings);
        Assert.NotNull(error);
        Assert.StartsWith($"Ad settings {path}: ", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void APipeOrAnOversizedFileIsRefusedWithoutWaiting()
    {
        using var folder = new TempFolder();
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing does here. The load therefore runs under a guard that stops a hang from stalling
        // the test run.
        var pipe = folder.File("pipe.json");
        SpecialFiles.MakeFifo(pipe);
        var big = folder.File("big.json");
        // Padding with spaces keeps the JSON valid, so size is the one reason to refuse it: the
        // text is 11 bytes over the limit.
        File.WriteAllText(big, "{\"seed\": 1" + new string(' ', AdsSettings.MaxFileBytes) + "}");

        var (_, pipeError) = SpecialFiles.WithoutHanging(() => (AdsSettings.Load(pipe, out var e), e), "reading the ad settings");
        AdsSettings.Load(big, out var bigError);

        Assert.Contains("it is not a regular file", pipeError);
        Assert.Contains("larger than 64 KiB", bigError);
    }

    [Fact]
    public void TheDataFolderSettingsRunTheNetworkAndABadOneIsReportedOnce()
    {
        using var folder = new TempFolder();
        // The file has to be written before the rig is built, because the rig is given the folder
        // at construction; the second case builds a new rig for the same reason.
        File.WriteAllText(folder.File(AdsSettings.FileName), "{ \"fill\": \"never\" }");
        using (var rig = new AnalyticsRig(dataFolder: folder.Path))
        {
            Assert.Equal(AdsFill.Never, rig.Sdk.AdsSettings.Fill);
            rig.Seconds(3f);
            Assert.False(rig.Sdk.IsInterstitialAvailable(null));
            // A valid file must also leave the log free of errors.
            Assert.Equal(0, rig.World.Logger.ErrorCount);
        }

        File.WriteAllText(folder.File(AdsSettings.FileName), "{ \"fill\": \"nope\" }");
        using (var rig = new AnalyticsRig(dataFolder: folder.Path))
        {
            Assert.Same(AdsSettings.Default, rig.Sdk.AdsSettings);
            // Filtering by level lets other messages through and still fails if the bad file is
            // reported twice.
            var error = Assert.Single(rig.World.Logger.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
            Assert.Contains(AdsSettings.FileName, error.Message);
        }
    }
}
