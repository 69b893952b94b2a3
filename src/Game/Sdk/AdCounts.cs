namespace SnipRun.Game.Sdk;

/// <summary>Advertisements put on screen so far, per kind; a banner counts each time it becomes visible.</summary>
public readonly record struct AdCounts(int Interstitials, int RewardedVideos, int Banners);
