/*
 * Drives the ads manager through whole interstitial, rewarded video and banner flows against a
 * simulated ad network, checking callbacks, clock, overlay, cooldown and recorded events. A test
 * builds an AdsRig, sends a request to its Manager, then steps frames until a state such as Held
 * or IsShowingFullScreen changes. A refused request settles inside its own call, while an accepted
 * one needs frames to reach the ad and its close. Counters are therefore often read twice: once at
 * the expected moment, and again after spare seconds that would expose a late or repeated
 * callback.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.Debug;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Tests.Monetisation;

public sealed class AdsManagerTests
{
    /// <summary>
    /// The continuation must run even when no ad does, since the caller's flow hangs on it. Of the
    /// four refusals only the lack of a loaded ad is logged; the two switches and the cooldown
    /// refuse silently.
    /// </summary>
    [Theory]
    [InlineData("noIS", false)]
    [InlineData("noAds", false)]
    [InlineData("cooling down", false)]
    [InlineData("none loaded", true)]
    public void AnInterstitialThatCannotBeShownRunsItsContinuationInTheCall(string why, bool saysSo)
    {
        using var rig = new AdsRig(why == "none loaded" ? AdsRig.Quick with { Fill = AdsFill.Never } : null);
        rig.Manager.noIS = why == "noIS";
        rig.Manager.noAds = why == "noAds";
        rig.Manager.IS_cooldown = why == "cooling down" ? 0.5f : 0f;
        // Two frames take at most 2/32 s off the 0.5 s cooldown, so it is still above zero when
        // the request comes.
        rig.Frames(2);
        var runs = 0;

        rig.Manager.ShowInterstitial("level_end", 0f, () => runs++);

        Assert.Equal(1, runs);
        Assert.False(rig.Manager.IsShowingFullScreen);
        Assert.False(rig.Overlay.canvas!.Enabled);
        // Longer than the 1 s ad and its 0.25 s close together, so an ad started by mistake would
        // have shown up and a second continuation would have been counted.
        rig.Seconds(3f);
        Assert.Equal(1, runs);
        Assert.Empty(rig.AdEvents());
        Assert.Equal(0, rig.Sdk.AdsShown.Interstitials);
        Assert.Equal(saysSo ? ["No IS Available"] : [], rig.Infos());
    }

    [Fact]
    public void AShownInterstitialStopsTheClockWhileOpenAndContinuesOnceAfterItsClose()
    {
        using var rig = new AdsRig();
        var m = rig.Manager;
        var log = new List<string>();
        m.onShowInterstitial.AddListener(() => log.Add("show"));
        m.onOpenedInterstitial.AddListener(() => log.Add("opened"));
        m.onCloseInterstitial.AddListener(() => log.Add("closed"));

        // The time scale is read inside the continuation, so the log itself proves that the clock
        // was running again before the caller's code resumed.
        m.ShowInterstitial("level_end", 0.5f, () => log.Add("continue at scale " + rig.World.Time.TimeScale));
        Assert.Equal(["IS Available"], rig.Infos());
        Assert.False(rig.Overlay.canvas!.Enabled);

        var waited = rig.Until(() => rig.Overlay.canvas.Enabled);
        // The 0.5 s delay is 16 frames; one more is allowed because a wait can only end on a frame
        // boundary.
        Assert.InRange(waited * AdsRig.Frame, 0.5f, 0.5f + AdsRig.Frame);
        // Another request while this one is under way is not kept waiting, nor does it replace this one.
        m.ShowInterstitial("other", 0f, () => log.Add("busy"));
        Assert.Equal(["busy"], log);

        // The hold on the clock marks the ad as open. By then the overlay has done its work and is
        // off again, and the close event and the continuation are still to come.
        rig.Until(() => rig.Held);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.False(rig.Overlay.canvas.Enabled);
        Assert.Equal(["busy", "show", "opened"], log);
        Assert.Equal(["IS:level_end:Show"], rig.AdEvents());
        Assert.Equal("level_end", m.IS_name);
        // The cooldown starts from IS_delay around the ad's opening, so no more than two frames of
        // it may be gone here.
        Assert.InRange(m.IS_cooldown, m.IS_delay - 2 * AdsRig.Frame, m.IS_delay);

        rig.Until(() => !rig.Held);
        // Spare time after the close: a continuation that ran twice would add another entry to the
        // log.
        rig.Seconds(2f);
        Assert.Equal(["busy", "show", "opened", "closed", "continue at scale 1"], log);
        Assert.Equal(["IS:level_end:Show", "IS:level_end:Close"], rig.AdEvents());
        Assert.Null(m.IS_rewardAction);
        Assert.Equal(1, rig.Sdk.AdsShown.Interstitials);
    }

    /// <summary>
    /// Either kind of ad blocks the next interstitial, but for its own length: IS_delay after an
    /// interstitial, RV_delay after a rewarded video. The two are set to different values so that a
    /// mix-up would fail.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, 3f)]
    [InlineData(AdKind.Rewarded, 5f)]
    public void AFullScreenAdStartsTheInterstitialCooldownWhichRunsOnlyInPlayTime(AdKind first, float cooldown)
    {
        using var rig = new AdsRig();
        var m = rig.Manager;
        m.IS_delay = 3f;
        m.RV_delay = 5f;
        if (first == AdKind.Interstitial)
            m.ShowInterstitial("first", 0f, () => { });
        else
            m.ShowRewardVideo("first", () => { }, () => { });
        rig.Until(() => rig.Held);
        rig.Until(() => !m.IsShowingFullScreen);
        // The ad lasted longer than the frames of play around it, which are all the cooldown lost.
        Assert.InRange(m.IS_cooldown, cooldown - 0.25f, cooldown);

        // Seconds rounds up to whole frames, so at most 0.5 s of cooldown is left and the second
        // request is still refused, which runs its continuation at once.
        rig.Seconds(m.IS_cooldown - 0.5f);
        var runs = 0;
        m.ShowInterstitial("second", 0f, () => runs++);
        Assert.Equal(1, runs);
        Assert.False(m.IsShowingFullScreen);

        // 0.6 s becomes 20 frames, or 0.625 s, which outlasts the remaining 0.5 s. The third
        // request is accepted, and runs stays at 1 because its continuation now waits for the ad
        // to close.
        rig.Seconds(0.6f);
        m.ShowInterstitial("third", 0f, () => runs++);
        Assert.True(m.IsShowingFullScreen);
        Assert.Equal(1, runs);

        // Interstitials shown feed the average time between them: play time only, the ad's own time left out.
        rig.Until(() => rig.Held);
        var analytics = EventsBuffer.Instance;
        if (first == AdKind.Interstitial)
        {
            Assert.Equal(2, analytics.interstitialsShown);
            Assert.InRange(analytics.timeSpendBtwIS, cooldown, cooldown + 0.5f);
        }
        else
        {
            // After a rewarded video the third request is the first interstitial shown, so there
            // is no earlier one to measure from and the time stays 0.
            Assert.Equal((1, 0f), (analytics.interstitialsShown, analytics.timeSpendBtwIS));
        }
    }

    /// <summary>
    /// With ads off the player loses nothing: the reward action runs inside the call and the fail
    /// action does not. The 4 s that follow would cover a whole 2 s video, had one been started.
    /// </summary>
    [Fact]
    public void WithAdsOffARewardIsGrantedAtOnceWithoutAVideo()
    {
        using var rig = new AdsRig();
        rig.Manager.noAds = true;
        int rewards = 0, fails = 0;

        rig.Manager.ShowRewardVideo("double", () => rewards++, () => fails++);

        Assert.Equal((1, 0), (rewards, fails));
        rig.Seconds(4f);
        Assert.Equal((1, 0), (rewards, fails));
        Assert.Empty(rig.AdEvents());
        Assert.Equal(0, rig.Sdk.AdsShown.RewardedVideos);
    }

    /// <summary>
    /// One video can serve several placements. At each stage an event goes out for every placement
    /// before the next stage begins, yet the reward action and onRewardRV run once for the video,
    /// not once per placement.
    /// </summary>
    [Fact]
    public void AWatchedVideoReportsEveryPlacementInOrderAndRewardsOnceAfterItsClose()
    {
        using var rig = new AdsRig();
        int rewards = 0, fails = 0;
        var hooked = 0;
        rig.Manager.onRewardRV.AddListener(() => hooked++);

        rig.Manager.ShowRewardVideo(["double", "chest"], () => rewards++, () => fails++);
        rig.Until(() => rig.Held);
        Assert.Equal(["RV:double:Click", "RV:chest:Click"], rig.AdEvents());

        rig.Until(() => !rig.Manager.IsShowingFullScreen);
        Assert.False(rig.Held);
        rig.Seconds(2f);
        Assert.Equal((1, 0, 1), (rewards, fails, hooked));
        // A close after a reward carries the value 1, which AdEvents prints as "=1"; a close
        // without a reward carries 0 and is printed as the bare name.
        Assert.Equal(
            ["RV:double:Click", "RV:chest:Click", "RV:double:Reward", "RV:chest:Reward", "RV:double:Close=1", "RV:chest:Close=1"],
            rig.AdEvents());
        Assert.Null(rig.Manager.RV_rewardAction);
    }

    /// <summary>
    /// Skipping is not failing: the fail action is for a video that could not be shown, so here
    /// neither action runs.
    /// </summary>
    [Theory]
    [InlineData("viewer skips")]
    [InlineData("player skips")]
    public void AVideoClosedBeforeItsRewardGrantsNothing(string how)
    {
        var settings = how == "viewer skips"
            ? AdsRig.Quick with { RewardedWatched = 0f }
            : AdsRig.Quick with { Viewer = AdViewer.Player };
        using var rig = new AdsRig(settings);
        int rewards = 0, fails = 0;

        rig.Manager.ShowRewardVideo("double", () => rewards++, () => fails++);
        rig.Until(() => rig.Held);
        if (how == "player skips")
        {
            // Half a second into a 2 s video, well before its reward is due.
            rig.Seconds(0.5f);
            rig.Sdk.CloseAd();
        }
        rig.Until(() => !rig.Held, maxSeconds: 5f);
        rig.Seconds(3f);

        Assert.Equal((0, 0), (rewards, fails));
        Assert.Equal(["RV:double:Click", "RV:double:Close"], rig.AdEvents());
        Assert.False(rig.Manager.IsShowingFullScreen);
    }

    [Theory]
    [InlineData("none loaded")]
    [InlineData("another ad under way")]
    public void AVideoThatCannotBeShownRunsItsFailAction(string why)
    {
        using var rig = new AdsRig(why == "none loaded" ? AdsRig.Quick with { RewardedFillRate = 0f } : null);
        // The interstitial is still in its 1 s delay with nothing on screen, but it already counts
        // as under way and turns the video down.
        if (why == "another ad under way")
            rig.Manager.ShowInterstitial("level_end", 1f, () => { });
        int rewards = 0, fails = 0;

        rig.Manager.ShowRewardVideo("double", () => rewards++, () => fails++);

        Assert.Equal((0, 1), (rewards, fails));
        Assert.DoesNotContain(rig.AdEvents(), e => e.StartsWith("RV:", StringComparison.Ordinal));
    }

    /// <summary>
    /// No frame is stepped between request and checks, so the overlay has to be up and blocking
    /// input when the call returns. A negative delay behaves like zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2.5f)]
    public void NoDelayShowsTheOverlayInTheRequestsOwnCall(float delay)
    {
        using var rig = new AdsRig();
        rig.Manager.ShowInterstitial("level_end", delay, () => { });

        Assert.True(rig.Overlay.canvas!.Enabled);
        Assert.True(rig.Overlay.canvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void TheOverlayFadesOutByItselfWhenNoAdOpens()
    {
        // The opened callback never arrives, so nothing but the overlay's own timing can take it
        // down. It is opaque after 0.3 s, and gone, with input unblocked, a second later.
        using var rig = new AdsRig(AdsRig.Quick with { Faults = new AdsFaults { InterstitialOpened = AdFault.Never } });
        rig.Manager.ShowInterstitial("level_end", 0f, () => { });
        rig.Seconds(0.3f);
        Assert.Equal(1f, rig.Overlay.canvasGroup!.Alpha);

        rig.Seconds(1f);
        Assert.False(rig.Overlay.canvas!.Enabled);
        Assert.False(rig.Overlay.canvasGroup.BlocksRaycasts);
    }

    /// <summary>The banner's first show comes a second after start; the debug switches may change before it.</summary>
    [Theory]
    [InlineData("panel shown", false)]
    [InlineData("ads off", false)]
    [InlineData("neither", true)]
    public void TheBannersDelayedFirstShowHonoursTheDebugSwitchesOfTheMoment(string change, bool shown)
    {
        using var rig = new AdsRig(banner: true);
        var options = rig.World.GetService<DebugOptions>();
        // Four frames are 0.125 s, so the switch changes before the one-second mark; the 1.5 s
        // further down then carries the world past it.
        rig.Frames(4);
        if (change == "panel shown")
            options.SetPanelVisible(true);
        else if (change == "ads off")
            options.SetNoAds(true);

        rig.Seconds(1.5f);

        Assert.Equal(shown, rig.Sdk.BannerVisible);
    }

    /// <summary>
    /// Banner states are sampled along the way and asserted at the end. The first sample matters:
    /// without a visible banner to begin with, the hidden one under the panel would prove nothing.
    /// </summary>
    [Fact]
    public void TheDebugHooksReachTheManagerWhileItLivesAndNotAfter()
    {
        using var rig = new AdsRig(banner: true);
        var options = rig.World.GetService<DebugOptions>();
        rig.Seconds(1.5f);
        var before = rig.Sdk.BannerVisible;
        options.SetPanelVisible(true);
        var hiddenUnderPanel = rig.Sdk.BannerVisible;
        options.SetPanelVisible(false);
        rig.Frames(1);
        var shownAfter = rig.Sdk.BannerVisible;
        options.SetNoAds(true);
        var switchedOff = (rig.Manager.noAds, rig.Sdk.BannerVisible);

        // The debug options belong to the world and outlive the manager, so a listener left behind
        // would go on calling a destroyed object.
        SceneObject.Destroy(rig.Manager.SceneObject);
        rig.Frames(1);

        Assert.True(before);
        Assert.False(hiddenUnderPanel);
        Assert.True(shownAfter);
        Assert.Equal((true, false), switchedOff);
        Assert.Equal(0, options.onNoAds.ListenerCount);
        Assert.Equal(0, options.onPanelVisibilityChanged.ListenerCount);
    }
}
