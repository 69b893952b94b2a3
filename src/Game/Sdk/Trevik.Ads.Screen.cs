using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Sdk;

// What is on screen: one full-screen advertisement at a time, and the banner.
public sealed partial class Trevik
{
    public const string BannerShownEvent = "Banner:Shown";
    public const string BannerHiddenEvent = "Banner:Hidden";

    private AdKind? screenKind;
    private int screenOpenedFrame;
    private double screenOpenedAt;
    private double closableAt;
    private float secondsLeft;
    private bool closable;
    private bool simulatedViewer;
    private bool viewerWatches;
    private bool bannerRequested;
    private bool bannerWanted;
    private bool bannerVisible;

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public AdKind? FullScreenAd => screenKind;

    /// <summary>Unscaled seconds left before the advertisement on screen can be closed (a rewarded video: before it pays).</summary>
    public float FullScreenSecondsLeft => screenKind is null ? 0f : secondsLeft;

    /// <summary>The countdown is over: the close button closes it, and a rewarded video has earned its reward.</summary>
    public bool FullScreenClosable => screenKind is not null && closable;

    public bool BannerVisible => bannerVisible;

    public BannerSize BannerSize { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BOTTOM;

    public Color BannerBackground { get; private set; }

    /// <summary>
    /// The player's close button: closes the advertisement once its countdown is over. A rewarded video may be
    /// closed before, and then pays nothing; an interstitial may not.
    /// </summary>
    public void CloseAd()
    {
        if (screenKind is not { } kind || (!closable && kind != AdKind.Rewarded))
            return;
        CloseScreen();
    }

    /// <summary>One frame of the network: loads finish, the countdown runs, the viewer acts, due events go out.</summary>
    internal void TickAds()
    {
        if (adsWorld is null)
            return;
        var time = adsWorld.Time;
        var now = time.UnscaledElapsed;
        Resolve(ref interstitialLoad, AdKind.Interstitial, now);
        Resolve(ref rewardedLoad, AdKind.Rewarded, now);
        Resolve(ref bannerLoad, AdKind.Banner, now);
        if (bannerWanted && bannerLoad.State == LoadState.Loaded)
            SetBannerVisible(true);
        AdvanceScreen(time.UnscaledDeltaTime, now, time.FrameCount);
        DispatchDue(now, time.FrameCount);
    }

    private void OpenScreen(AdKind kind, ref AdLoad load)
    {
        load.State = LoadState.Idle;
        var settings = adsSettings;
        screenKind = kind;
        screenOpenedFrame = Frame;
        screenOpenedAt = Now;
        secondsLeft = kind == AdKind.Rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds;
        closable = false;
        simulatedViewer = settings.Viewer switch
        {
            AdViewer.Simulated => true,
            AdViewer.Player => false,
            _ => adsWorld?.Renderer is null,
        };
        viewerWatches = kind != AdKind.Rewarded || Draw(settings.RewardedWatched);
        if (kind == AdKind.Rewarded)
        {
            shown = shown with { RewardedVideos = shown.RewardedVideos + 1 };
            Schedule(AdEvent.RewardedStarted, settings.Faults.RewardedStarted);
        }
        else
        {
            shown = shown with { Interstitials = shown.Interstitials + 1 };
            Schedule(AdEvent.InterstitialOpened, settings.Faults.InterstitialOpened);
        }
    }

    private void AdvanceScreen(float unscaledDeltaTime, double now, int frame)
    {
        if (screenKind is not { } kind)
            return;
        // The frame an advertisement opens on has already run its time.
        if (!closable && frame > screenOpenedFrame)
            secondsLeft = MathF.Max(0f, secondsLeft - unscaledDeltaTime);
        if (!closable && secondsLeft <= TimeTolerance)
        {
            secondsLeft = 0f;
            closable = true;
            closableAt = now;
            if (kind == AdKind.Rewarded)
                Schedule(AdEvent.RewardedRewarded, adsSettings.Faults.RewardedRewarded);
        }
        if (!simulatedViewer)
            return;
        var settings = adsSettings;
        // A viewer who does not watch a rewarded video skips it halfway.
        if (!closable && !viewerWatches && now >= screenOpenedAt + settings.RewardedSeconds * 0.5 - TimeTolerance)
            CloseScreen();
        else if (closable && now >= closableAt + settings.ViewerCloseSeconds - TimeTolerance)
            CloseScreen();
    }

    private void CloseScreen()
    {
        var kind = screenKind;
        screenKind = null;
        closable = false;
        var now = Now;
        if (kind == AdKind.Rewarded)
        {
            StartLoad(ref rewardedLoad, now);
            Schedule(AdEvent.RewardedClosed, adsSettings.Faults.RewardedClosed);
        }
        else
        {
            StartLoad(ref interstitialLoad, now);
            Schedule(AdEvent.InterstitialClosed, adsSettings.Faults.InterstitialClosed);
        }
    }

    /// <summary>Shows or hides the banner strip; each change is recorded as a design event.</summary>
    private void SetBannerVisible(bool visible)
    {
        if (bannerVisible == visible)
            return;
        bannerVisible = visible;
        if (visible)
            shown = shown with { Banners = shown.Banners + 1 };
        TrackDesignEvent(visible ? BannerShownEvent : BannerHiddenEvent, 0f);
    }
}
