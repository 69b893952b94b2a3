using System.Collections;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Game.Debug;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

public sealed partial class AdsManager
{
    private static readonly Wait BannerDelay = Wait.Seconds(1f);

    private bool debugPanelShown;
    private Action<bool>? onNoAdsHandler;
    private Action<bool>? onPanelHandler;

    /// <summary>Loads and shows the bottom banner a second from now, when a banner is wanted and ads are on.</summary>
    public void LoadBanner()
    {
        if (!noAds && banner)
            StartRoutine(BannerRoutine());
    }

    private IEnumerator BannerRoutine()
    {
        yield return BannerDelay;
        // The debug switches may have changed during the wait: ads switched off, or the console's panel up
        // (closing it shows the banner then).
        if (!noAds && !debugPanelShown)
            ShowBottomBanner();
    }

    /// <summary>The debug console's no-ads option changed.</summary>
    public void OnNoAds(bool value)
    {
        noAds = value;
        if (value)
            Trevik.Instance.HideBanner(null);
        else if (!debugPanelShown)
            ShowBottomBanner();
    }

    /// <summary>The debug console's panel was shown or hidden; the banner keeps out of its way.</summary>
    public void OnDebugPanelVisibility(bool shown)
    {
        debugPanelShown = shown;
        if (shown)
            Trevik.Instance.HideBanner(null);
        else if (!noAds)
            ShowBottomBanner();
    }

    /// <summary>Listens to the debug console's no-ads switch and its panel, and takes the panel as it is now.</summary>
    private void AttachDebugHooks()
    {
        var options = World.GetService<DebugOptions>();
        options.onNoAds.AddListener(onNoAdsHandler ??= OnNoAds);
        options.onPanelVisibilityChanged.AddListener(onPanelHandler ??= OnDebugPanelVisibility);
        debugPanelShown = options.IsPanelVisible;
    }

    // The options outlive the manager (they belong to the world): a removed manager must stop answering them.
    private void DetachDebugHooks()
    {
        var options = World.GetService<DebugOptions>();
        if (onNoAdsHandler is not null)
            options.onNoAds.RemoveListener(onNoAdsHandler);
        if (onPanelHandler is not null)
            options.onPanelVisibilityChanged.RemoveListener(onPanelHandler);
    }

    private static void ShowBottomBanner()
    {
        var sdk = Trevik.Instance;
        sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, new Color(0f, 0f, 0f, 0f));
        sdk.ShowBanner(null);
    }
}
