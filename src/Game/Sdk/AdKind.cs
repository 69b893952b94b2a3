namespace SnipRun.Game.Sdk;

/// <summary>The three kinds of advertisement the stand-in serves.</summary>
public enum AdKind
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
