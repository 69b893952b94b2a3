using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Sdk;

// The simulated network: each kind loads for a while, then fills or not.
public sealed partial class Trevik
{
    private enum LoadState
    {
        Idle,
        Loading,
        Loaded,
        NoFill,
    }

    private struct AdLoad
    {
        public LoadState State;
        public double ReadyAt;
    }

    // Float frame times that sum to a load's length finish it on that frame, not one later.
    private const double TimeTolerance = 1e-6;

    private World? adsWorld;
    private TrevikAds? adsDriver;
    private AdsSettings adsSettings = AdsSettings.Default;
    private Rng adsRng = new(AdsSettings.Default.Seed);
    private AdLoad interstitialLoad;
    private AdLoad rewardedLoad;
    private AdLoad bannerLoad;
    private AdCounts shown;

    private double Now => adsWorld?.Time.UnscaledElapsed ?? 0d;

    private int Frame => adsWorld?.Time.FrameCount ?? 0;

    private void StartLoad(ref AdLoad load, double now)
    {
        load.State = LoadState.Loading;
        load.ReadyAt = now + adsSettings.LoadSeconds;
    }

    /// <summary>Finishes a load whose time has come. An interstitial or rewarded video that did not fill loads again.</summary>
    private void Resolve(ref AdLoad load, AdKind kind, double now)
    {
        if (load.State != LoadState.Loading || now < load.ReadyAt - TimeTolerance)
            return;
        if (Draw(Fills(kind)))
            load.State = LoadState.Loaded;
        else if (kind == AdKind.Banner)
            load.State = LoadState.NoFill;
        else
            load.ReadyAt = now + adsSettings.LoadSeconds;
    }

    private float Fills(AdKind kind) => adsSettings.Fill switch
    {
        AdsFill.Always => 1f,
        AdsFill.Never => 0f,
        _ => adsSettings.FillRate(kind),
    };

    /// <summary>True with the given chance; a certain outcome draws nothing, so it leaves the sequence alone.</summary>
    private bool Draw(float chance) => chance >= 1f || (chance > 0f && adsRng.Value < chance);
}
