namespace SnipRun.Game.Sdk;

/// <summary>
/// How the simulated advertising network behaves. Read from <see cref="FileName"/> in the data folder (see
/// <c>docs/ads.md</c>); every value has a default, so an empty object is a valid file. Times are unscaled
/// seconds: ads run while the game's clock is stopped.
/// </summary>
public sealed partial record AdsSettings
{
    public const string FileName = "ads.json";

    /// <summary>Longest time any setting may name: ten minutes.</summary>
    public const float MaxSeconds = 600f;

    public static AdsSettings Default { get; } = new();

    public AdsFill Fill { get; init; } = AdsFill.Random;

    /// <summary>Seeds every draw: fills and whether a simulated viewer watches a rewarded video.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Chance in [0, 1] that a load of each kind fills, with <see cref="AdsFill.Random"/>.</summary>
    public float InterstitialFillRate { get; init; } = 1f;

    public float RewardedFillRate { get; init; } = 1f;

    public float BannerFillRate { get; init; } = 1f;

    /// <summary>Time a load takes; an interstitial or rewarded video that did not fill tries again after as long.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>The countdown before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>The length of a rewarded video: watching it to the end earns the reward.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>Chance in [0, 1] that a simulated viewer watches a rewarded video to the end instead of skipping it halfway.</summary>
    public float RewardedWatched { get; init; } = 1f;

    public AdViewer Viewer { get; init; } = AdViewer.Auto;

    /// <summary>How long a simulated viewer takes to press close once it can.</summary>
    public float ViewerCloseSeconds { get; init; } = 0.5f;

    /// <summary>How much later than it should a <see cref="AdFault.Late"/> event arrives.</summary>
    public float LateSeconds { get; init; } = 3f;

    public AdsFaults Faults { get; init; } = new();

    public float FillRate(AdKind kind) => kind switch
    {
        AdKind.Interstitial => InterstitialFillRate,
        AdKind.Rewarded => RewardedFillRate,
        _ => BannerFillRate,
    };
}
