using System.Collections;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Monetisation;

public sealed partial class AdsManager
{
    private static readonly Wait BannerDelay = Wait.Seconds(1f);

    private bool debugPanelShown;

    /// <summary>Loads and shows the bottom banner a second from now, when a banner is wanted and ads are on.</summary>
    public void LoadBanner()
    {
        if (!noAds && banner)
            StartRoutine(BannerRoutine());
    }

    private IEnumerator BannerRoutine()
    {
        yield return BannerDelay;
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

    private static void ShowBottomBanner()
    {
        var sdk = Trevik.Instance;
        sdk.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, new Color(0f, 0f, 0f, 0f));
        sdk.ShowBanner(null);
    }
}
