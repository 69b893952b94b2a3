namespace SnipRun.Game.Sdk;

/// <summary>The fault of each advertising event; all <see cref="AdFault.None"/> by default.</summary>
public sealed record AdsFaults
{
    /// <summary>The interstitial is on screen (<c>onInterstitialAdShowSucceededEvent</c>).</summary>
    public AdFault InterstitialOpened { get; init; }

    /// <summary>The interstitial was closed (<c>onInterstitialAdClosedEvent</c>).</summary>
    public AdFault InterstitialClosed { get; init; }

    /// <summary>The rewarded video is on screen (<c>onRewardedVideoAdStartedEvent</c>).</summary>
    public AdFault RewardedStarted { get; init; }

    /// <summary>The rewarded video was watched to the end (<c>onRewardedVideoAdRewardedEvent</c>).</summary>
    public AdFault RewardedRewarded { get; init; }

    /// <summary>The rewarded video was closed (<c>onRewardedVideoAdClosedEvent</c>).</summary>
    public AdFault RewardedClosed { get; init; }
}
