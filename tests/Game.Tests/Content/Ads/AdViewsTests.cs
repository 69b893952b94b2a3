/*
 * Plays the sample ads from request to close and checks both what is on screen and what the caller
 * is told. A test builds the views over an AdsRig's world, asks the manager for an ad, and runs
 * until Held turns true, which marks a full-screen ad as open. Scripted taps or keys then close
 * it, and the labels, callbacks and logged events are compared. The banner tests wait on the SDK
 * or on time instead, since a banner does not set anything the player must close.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Ads;
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;
using SnipRun.Game.Tests.Monetisation;

namespace SnipRun.Game.Tests.Content.Ads;

/// <summary>The sample advertisements as the player sees and clicks them.</summary>
public sealed class AdViewsTests
{
    /// <summary>
    /// Gives the tap point in screen pixels. It reads the laid-out rectangle, so callers run a
    /// frame after the ad opens before asking for it.
    /// </summary>
    private static Vector2 Centre(SceneObject obj)
    {
        var r = obj.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void AnInterstitialCountsDownThenItsCloseButtonClosesIt()
    {
        var input = new ScriptedInputSource(540, 960);
        using var rig = new AdsRig(AdsRig.Quick with { Viewer = AdViewer.Player, InterstitialSeconds = 3f }, input: input);
        var views = AdViews.Build(rig.World);
        var runs = 0;
        rig.Manager.ShowInterstitial("level_end", 0f, () => runs++);
        rig.Until(() => rig.Held);
        rig.Frames(1);

        Assert.True(views.FullScreen.Enabled);
        Assert.Equal("Sample ad", views.Title.Value);
        Assert.Equal("Close in 3", views.Countdown.Value);
        Assert.False(views.CloseButton.ActiveSelf);
        // Clicking where the button will be does nothing while it is not there.
        var at = Centre(views.CloseButton);
        input.Tap(at);
        rig.Frames(2);
        rig.Seconds(1f);
        // A little over one second has passed, so just under 2 of the 3 seconds remain: the early
        // tap neither closed the ad nor shortened the wait.
        Assert.Equal("Close in 2", views.Countdown.Value);

        // This takes the ad past its 3 seconds. The button appears, yet Held stays true, because
        // running out of time does not close the ad by itself.
        rig.Seconds(3f);
        Assert.True(views.CloseButton.ActiveSelf);
        Assert.Equal("Close", views.CloseLabel.Value);
        Assert.True(rig.Held);
        // The point was measured while the button was inactive; the same tap that did nothing
        // before must now hit it.
        input.Tap(at);
        rig.Frames(3);

        Assert.False(rig.Held);
        Assert.False(views.FullScreen.Enabled);
        // Counted after the close, so a callback that ran both at the end of the countdown and on
        // closing would show up as 2.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ARewardedVideoCanBeSkippedWithItsButtonAndThenPaysNothing()
    {
        var input = new ScriptedInputSource(540, 960);
        using var rig = new AdsRig(AdsRig.Quick with { Viewer = AdViewer.Player }, input: input);
        var views = AdViews.Build(rig.World);
        int rewards = 0, fails = 0;
        rig.Manager.ShowRewardVideo("double", () => rewards++, () => fails++);
        rig.Until(() => rig.Held);
        rig.Frames(1);

        Assert.Equal("Sample rewarded video", views.Title.Value);
        Assert.Equal("Reward in 2", views.Countdown.Value);
        Assert.True(views.CloseButton.ActiveSelf);
        Assert.Equal("Skip (no reward)", views.CloseLabel.Value);
        input.Tap(Centre(views.CloseButton));
        rig.Frames(3);

        Assert.False(rig.Held);
        // Skipping is neither a success nor a failure, so neither callback runs; the log below
        // shows only the click and the close.
        Assert.Equal((0, 0), (rewards, fails));
        Assert.Equal(["RV:double:Click", "RV:double:Close"], rig.AdEvents());
    }

    [Fact]
    public void EnterClosesAFinishedVideoWhichThenPays()
    {
        var input = new ScriptedInputSource(540, 960);
        using var rig = new AdsRig(AdsRig.Quick with { Viewer = AdViewer.Player }, input: input);
        var views = AdViews.Build(rig.World);
        var rewards = 0;
        rig.Manager.ShowRewardVideo("double", () => rewards++, () => { });
        rig.Until(() => rig.Held);
        // Half a second longer than the 2-second countdown that this setup starts with, so the
        // video has finished but is still open.
        rig.Seconds(2.5f);
        Assert.Equal("Reward earned!", views.Countdown.Value);
        Assert.Equal("Close", views.CloseLabel.Value);

        // The waits keep the key's press and release on separate frames, so the press can be seen.
        input.HoldKey(Key.Enter).Wait().ReleaseKey(Key.Enter).Wait();
        rig.Frames(3);

        Assert.False(rig.Held);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void TheBannerIsAStripAlongTheBottomThatScreensCanKeepClearOf()
    {
        var input = new ScriptedInputSource(540, 960);
        using var rig = new AdsRig(banner: true, input: input);
        var views = AdViews.Build(rig.World);
        // Until a banner is showing, screens give up no room for it.
        Assert.Equal(0f, AdViews.BottomInset(rig.World));

        rig.Until(() => rig.Sdk.BannerVisible, maxSeconds: 2f);
        rig.Frames(1);

        Assert.True(views.Banner.Enabled);
        var strip = views.BannerStrip.ScreenRect;
        var scale = views.Banner.ScaleFactor;
        Assert.Equal((0f, 960f, 540f), (strip.X, strip.Bottom, strip.Width));
        // BannerHeight is in canvas units and ScreenRect in pixels, hence the scale factor.
        // BottomInset, checked next, reports the unscaled height.
        Assert.Equal(AdViews.BannerHeight * scale, strip.Height, 3);
        Assert.Equal(AdViews.BannerHeight, AdViews.BottomInset(rig.World));

        // Opening the debug panel hides the strip, and the inset must drop to zero with it or
        // screens would keep an empty gap.
        rig.Manager.OnDebugPanelVisibility(true);
        rig.Frames(1);
        Assert.False(views.Banner.Enabled);
        Assert.Equal(0f, AdViews.BottomInset(rig.World));
    }

    [Fact]
    public void AScenesAdsAreBuiltOnceAndSurviveItsLoads()
    {
        using var rig = new AdsRig(banner: true);
        rig.World.Scenes.Register("game", w => AdsContent.Build(w));
        rig.World.Scenes.Load("game");
        // The second load runs the builder again, which must keep the existing manager, screen,
        // presenter and SDK object instead of adding more.
        rig.World.Scenes.Load("game");
        rig.Seconds(2f);

        Assert.True(rig.Manager.IsAlive);
        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.Single(All<AdsManager>(rig.World));
        Assert.Single(All<AdsScreen>(rig.World));
        Assert.Single(All<AdViewsPresenter>(rig.World));
        Assert.Single(All<TrevikAds>(rig.World));
        // A second banner request caused by the reload would raise this count to 2.
        Assert.Equal(1, rig.Sdk.AdsShown.Banners);
    }

    private static List<T> All<T>(World world) where T : class
    {
        var found = new List<T>();
        world.FindAllActive(found);
        return found;
    }
}
