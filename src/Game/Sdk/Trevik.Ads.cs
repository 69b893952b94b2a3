using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Sdk;

/// <summary>
/// Advertising: a simulated network that loads, fills and shows interstitials, rewarded videos and a bottom
/// banner, with no network and no outside code. Its events are raised on the game thread, during the frame
/// (from the <see cref="TrevikAds"/> object it keeps in the world), never inside the call that caused them.
/// Everything runs on unscaled time, so ads go on while the game's clock is stopped.
/// </summary>
public sealed partial class Trevik
{
    public const string DefaultInterstitialPlacement = "DefaultInterstitial";
    public const string DefaultRewardedPlacement = "DefaultRewardedVideo";
    public const string DefaultBannerPlacement = "DefaultBanner";

    private Action<string>? interstitialOpened;
    private Action? interstitialClosed;
    private Action<string>? rewardedStarted;
    private Action<VideoAdReward>? rewardedRewarded;
    private Action<string>? rewardedClosed;

    // Attaching a handler starts the network, as initialising a real one does.
    public event Action<string>? onInterstitialAdShowSucceededEvent
    {
        add { EnsureAds(); interstitialOpened += value; }
        remove => interstitialOpened -= value;
    }

    public event Action? onInterstitialAdClosedEvent
    {
        add { EnsureAds(); interstitialClosed += value; }
        remove => interstitialClosed -= value;
    }

    public event Action<string>? onRewardedVideoAdStartedEvent
    {
        add { EnsureAds(); rewardedStarted += value; }
        remove => rewardedStarted -= value;
    }

    public event Action<VideoAdReward>? onRewardedVideoAdRewardedEvent
    {
        add { EnsureAds(); rewardedRewarded += value; }
        remove => rewardedRewarded -= value;
    }

    public event Action<string>? onRewardedVideoAdClosedEvent
    {
        add { EnsureAds(); rewardedClosed += value; }
        remove => rewardedClosed -= value;
    }

    public AdsSettings AdsSettings => adsSettings;

    /// <summary>Advertisements put on screen so far, for the summary of a run.</summary>
    public AdCounts AdsShown => shown;

    /// <summary>
    /// Replaces the network's settings: the draws start again from the settings' seed and every load that is
    /// not on screen starts over. An advertisement on screen stays until it is closed.
    /// </summary>
    public void ConfigureAds(AdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        adsSettings = settings;
        adsRng = new Rng(settings.Seed);
        if (adsWorld is null)
            return;
        var now = Now;
        StartLoad(ref interstitialLoad, now);
        StartLoad(ref rewardedLoad, now);
        if (bannerRequested && !bannerVisible)
            StartLoad(ref bannerLoad, now);
    }

    /// <summary>Reads <see cref="AdsSettings.FileName"/> from <paramref name="folder"/>; a bad file is logged once and the defaults are used.</summary>
    public void LoadAdsSettings(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var settings = AdsSettings.Load(Path.Combine(folder, AdsSettings.FileName), out var error);
        if (error is not null)
            Engine.Diagnostics.Log.Error(error);
        ConfigureAds(settings);
    }

    public bool IsInterstitialAvailable(string? placementId)
    {
        EnsureAds();
        Resolve(ref interstitialLoad, AdKind.Interstitial, Now);
        return screenKind is null && interstitialLoad.State == LoadState.Loaded;
    }

    /// <summary>Shows the loaded interstitial; raises its show-succeeded event, then its closed event. Without one, nothing happens.</summary>
    public void ShowInsterstitial(string? placementId)
    {
        if (IsInterstitialAvailable(placementId))
            OpenScreen(AdKind.Interstitial, ref interstitialLoad);
    }

    public bool IsRewardedVideoAdAvailable(string? placementId)
    {
        EnsureAds();
        Resolve(ref rewardedLoad, AdKind.Rewarded, Now);
        return screenKind is null && rewardedLoad.State == LoadState.Loaded;
    }

    /// <summary>Shows the loaded rewarded video: started, rewarded once watched to the end, closed. Without one, nothing happens.</summary>
    public void ShowRewardedVideoAd(string? placementId)
    {
        if (IsRewardedVideoAdAvailable(placementId))
            OpenScreen(AdKind.Rewarded, ref rewardedLoad);
    }

    /// <summary>Loads a banner unless one is loaded or loading. A load that does not fill is not tried again.</summary>
    public void LoadBanner(BannerSize size, BannerPosition position, string? placementId, Color bannerBackgroundColor)
    {
        EnsureAds();
        BannerSize = size;
        BannerPosition = position;
        BannerBackground = bannerBackgroundColor;
        bannerRequested = true;
        if (bannerLoad.State is not (LoadState.Loaded or LoadState.Loading))
            StartLoad(ref bannerLoad, Now);
    }

    /// <summary>Shows the banner, now if it is loaded, else as soon as its load fills.</summary>
    public void ShowBanner(string? placementId)
    {
        EnsureAds();
        bannerWanted = true;
        Resolve(ref bannerLoad, AdKind.Banner, Now);
        if (bannerLoad.State == LoadState.Loaded)
            SetBannerVisible(true);
    }

    public void HideBanner(string? placementId)
    {
        EnsureAds();
        bannerWanted = false;
        SetBannerVisible(false);
    }

    private void EnsureAds()
    {
        if (adsDriver is { IsAlive: true })
            return;
        var world = World.Current;
        var host = world.CreateObject(nameof(Trevik) + " Ads");
        world.Scenes.SurviveSceneLoads(host);
        adsDriver = host.AddComponent<TrevikAds>();
        adsDriver.sdk = this;
        if (adsWorld is not null)
            return;
        adsWorld = world;
        var now = Now;
        StartLoad(ref interstitialLoad, now);
        StartLoad(ref rewardedLoad, now);
    }
}
