/*
 * Drives the simulated ad network frame by frame and checks availability, event order and the
 * counts of ads shown. Each test builds a Network, which enters a world, applies the settings and
 * records full-screen ad events as text with their frame number. Tests then request ads through
 * Sdk and move time on with Seconds, since loads, countdowns and events advance with the world's
 * frames and not within the calls.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Sdk;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Sdk;

/// <summary>The simulated network on its own: fills, loads, the order and timing of its events, the banner.</summary>
public sealed class TrevikAdsTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding error and durations fall on exact
    /// frames: 2 seconds are 64 frames.
    /// </summary>
    private const float Frame = 1f / 32f;

    /// <summary>
    /// Owns one world and its scope for a test, and listens to the interstitial and rewarded
    /// events. Banner changes are not in this list; they are read from Sdk.Recorded.
    /// </summary>
    private sealed class Network : IDisposable
    {
        private readonly World.Scope scope;

        public Network(AdsSettings settings)
        {
            World = TestWorlds.Quiet();
            scope = World.Enter();
            // Settings go in before any frame runs, so the first loads already use the test's
            // durations and fill rates.
            Sdk.ConfigureAds(settings);
            Sdk.onInterstitialAdShowSucceededEvent += p => Log("IS opened " + p);
            Sdk.onInterstitialAdClosedEvent += () => Log("IS closed");
            Sdk.onRewardedVideoAdStartedEvent += p => Log("RV started " + p);
            Sdk.onRewardedVideoAdRewardedEvent += r => Log($"RV rewarded {r.Amount} {r.Name}");
            Sdk.onRewardedVideoAdClosedEvent += p => Log("RV closed " + p);
        }

        public World World { get; }

        public Trevik Sdk => World.GetService<Trevik>();

        /// <summary>Each event with the frame it came in and whether a frame was running.</summary>
        public List<string> Events { get; } = [];

        /// <summary>
        /// Tests set this around a request, so an event raised before the request returns is marked
        /// as coming from inside the call.
        /// </summary>
        public bool InCall { get; set; }

        public void Dispose()
        {
            // The scope is left before its world is released.
            scope.Dispose();
            World.Dispose();
        }

        /// <summary>
        /// Runs the nearest whole number of frames: 0.25 seconds are 8.
        /// </summary>
        public void Seconds(float seconds) => World.Run((int)MathF.Round(seconds / Frame), Frame);

        private void Log(string what) => Events.Add(InCall ? what + " inside the call" : what + " @" + World.Time.FrameCount);
    }

    /// <summary>
    /// Base timings that tests adjust using "with". In frames they are 16 for a load, 32 for an
    /// interstitial, 64 for a rewarded video and 8 for the viewer to close.
    /// </summary>
    private static readonly AdsSettings Settings = new()
    {
        LoadSeconds = 0.5f,
        InterstitialSeconds = 1f,
        RewardedSeconds = 2f,
        ViewerCloseSeconds = 0.25f,
    };

    /// <summary>
    /// Always and Never override the rate, which is why they are paired with rates of 0 and 1 that
    /// say the opposite. Random with a rate of 1 or 0 has a certain outcome, so no seed is needed.
    /// </summary>
    [Theory]
    [InlineData(AdsFill.Always, 0f, true)]
    [InlineData(AdsFill.Never, 1f, false)]
    [InlineData(AdsFill.Random, 1f, true)]
    [InlineData(AdsFill.Random, 0f, false)]
    public void EveryKindIsAvailableOnceLoadedWhenItsLoadFills(AdsFill fill, float rate, bool fills)
    {
        using var net = new Network(Settings with
        {
            Fill = fill,
            InterstitialFillRate = rate,
            RewardedFillRate = rate,
            BannerFillRate = rate,
        });
        net.Sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, new Color(0f, 0f, 0f, 0f));
        // The banner is asked for before its load has finished; the request is remembered and
        // takes effect when the load fills.
        net.Sdk.ShowBanner(null);
        net.Seconds(0.25f);
        Assert.False(net.Sdk.IsInterstitialAvailable(null));
        Assert.False(net.Sdk.IsRewardedVideoAdAvailable(null));
        Assert.False(net.Sdk.BannerVisible);

        // The first check came halfway through the 0.5 second load; this brings the total to 0.75,
        // past its end.
        net.Seconds(0.5f);

        Assert.Equal(fills, net.Sdk.IsInterstitialAvailable(null));
        Assert.Equal(fills, net.Sdk.IsRewardedVideoAdAvailable(null));
        Assert.Equal(fills, net.Sdk.BannerVisible);
        net.Seconds(5f);
        Assert.Equal(fills, net.Sdk.BannerVisible);
        Assert.Equal(new AdCounts(0, 0, fills ? 1 : 0), net.Sdk.AdsShown);
    }

    [Fact]
    public void RandomFillsFollowTheSeed()
    {
        // Each frame: is an interstitial there? If so it is shown, and loads again once the viewer closes it.
        string Pattern(int seed)
        {
            // Short loads give many draws within the 600 frames, which are 18.75 seconds. Only the
            // interstitial rate and the seed matter to the pattern.
            using var net = new Network(Settings with { LoadSeconds = 0.25f, InterstitialFillRate = 0.3f, Seed = seed });
            var pattern = new char[600];
            for (var i = 0; i < pattern.Length; i++)
            {
                var available = net.Sdk.IsInterstitialAvailable(null);
                pattern[i] = available ? 'x' : '.';
                if (available)
                    net.Sdk.ShowInsterstitial(null);
                net.World.Step(Frame);
            }
            return new string(pattern);
        }

        var first = Pattern(7);
        Assert.Equal(first, Pattern(7));
        Assert.NotEqual(first, Pattern(8));
        // The wide bounds reject a network that almost never fills or one that offers ads far too
        // often, without tying the test to an exact count.
        Assert.InRange(first.Count(c => c == 'x'), 3, 20);
    }

    [Fact]
    public void EventsComeInTheirOrderFromLaterFramesNeverFromTheCall()
    {
        using var net = new Network(Settings);
        // One second covers the 0.5 second load, so a video is ready before the request.
        net.Seconds(1f);
        var frame = net.World.Time.FrameCount;

        net.InCall = true;
        net.Sdk.ShowRewardedVideoAd(null);
        net.InCall = false;
        Assert.Empty(net.Events);
        // The ad takes the screen and uses up its availability at once, even though its started
        // event waits for the next frame.
        Assert.Equal(AdKind.Rewarded, net.Sdk.FullScreenAd);
        Assert.False(net.Sdk.IsRewardedVideoAdAvailable(null));
        net.Seconds(3f);

        // Started on the next frame, rewarded after 2 s (64 frames) on screen, closed by the viewer 0.25 s later.
        Assert.Equal(
            [$"RV started {Trevik.DefaultRewardedPlacement} @{frame + 1}", $"RV rewarded 1 Reward @{frame + 64}",
                $"RV closed {Trevik.DefaultRewardedPlacement} @{frame + 72}"],
            net.Events);
        Assert.Null(net.Sdk.FullScreenAd);
        Assert.Equal(1, net.Sdk.AdsShown.RewardedVideos);
    }

    [Fact]
    public void APlayerClosesAnInterstitialOnlyAfterItsCountdownAndSkipsAVideoWithoutItsReward()
    {
        // With a player as viewer nothing closes an ad by itself, so the test has to call CloseAd.
        using var net = new Network(Settings with { Viewer = AdViewer.Player });
        net.Seconds(1f);
        net.Sdk.ShowInsterstitial(null);
        net.Seconds(0.5f);
        // Half a second into a one-second interstitial, this request is ignored. It is not kept
        // for later either: the ad is still open five seconds on.
        net.Sdk.CloseAd();
        Assert.Equal(AdKind.Interstitial, net.Sdk.FullScreenAd);
        net.Seconds(5f);
        Assert.True(net.Sdk.FullScreenClosable);
        Assert.Equal(AdKind.Interstitial, net.Sdk.FullScreenAd);
        net.Sdk.CloseAd();
        net.Seconds(1f);

        net.Sdk.ShowRewardedVideoAd(null);
        net.Seconds(1f);
        // A video can be left early, unlike an interstitial: one second into its two it closes.
        // The seconds that follow would reveal a reward arriving late.
        net.Sdk.CloseAd();
        net.Seconds(3f);

        // Keeping the first two words drops placements and frame numbers, leaving the order; a
        // reward would appear as "RV rewarded". The skipped video still counts as shown.
        Assert.Equal(["IS opened", "IS closed", "RV started", "RV closed"], net.Events.Select(e => string.Join(' ', e.Split(' ')[..2])));
        Assert.Equal(new AdCounts(1, 1, 0), net.Sdk.AdsShown);
    }

    [Fact]
    public void TheBannerIsShownAndHiddenAsDesignEvents()
    {
        using var net = new Network(Settings);
        var clear = new Color(0f, 0f, 0f, 0f);
        net.Sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, clear);
        net.Sdk.ShowBanner(null);
        net.Seconds(1f);
        net.Sdk.HideBanner(null);
        Assert.False(net.Sdk.BannerVisible);
        net.Sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, clear);
        net.Sdk.ShowBanner(null);

        // No frame has run since the second load request, so a banner that had already loaded
        // reappears without another wait. It counts as a second showing.
        Assert.True(net.Sdk.BannerVisible);
        Assert.Equal([Trevik.BannerShownEvent, Trevik.BannerHiddenEvent, Trevik.BannerShownEvent], net.Sdk.Recorded.Select(e => e.Name));
        Assert.Equal(2, net.Sdk.AdsShown.Banners);
    }

    [Fact]
    public void ABannerLoadThatDoesNotFillIsNotTriedAgainUntilTheNextLoad()
    {
        // A seed whose first draw misses a one-in-two fill; the banner's load is the only draw.
        var seed = Enumerable.Range(1, 100).First(s => new Rng(s).Value >= 0.5f);
        using var net = new Network(Settings with { BannerFillRate = 0.5f, Seed = seed });
        var clear = new Color(0f, 0f, 0f, 0f);
        net.Sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, clear);
        net.Sdk.ShowBanner(null);
        // Thirty seconds is sixty load times, enough to expose a retry.
        net.Seconds(30f);
        Assert.False(net.Sdk.BannerVisible);

        // Each new load draws again at one in two, and the earlier ShowBanner still stands, so a
        // fill is enough to make the banner visible. The fixed seed makes the number of tries
        // repeatable; the cap of 20 stops the loop if it never fills.
        for (var i = 0; i < 20 && !net.Sdk.BannerVisible; i++)
        {
            net.Sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, clear);
            net.Seconds(1f);
        }
        Assert.True(net.Sdk.BannerVisible);
    }
}
