/*
 * Plays advertisements against an SDK whose events are missing, late or doubled, and checks that
 * the game recovers. Each row of the table runs one request for a fixed time while callbacks and
 * held frames are counted, then requests the same kind again with the faults removed. A separate
 * test pins down the exact moment at which the close timeout releases the clock.
 */
using SnipRun.Game.Monetisation;
using SnipRun.Game.Sdk;

namespace SnipRun.Game.Tests.Monetisation;

/// <summary>
/// An SDK that raises its events late, twice or never: whatever it does, the clock is stopped for a bounded
/// time, the continuation runs once, a reward is granted at most once and only when earned, and the next
/// advertisement works.
/// </summary>
public sealed class AdsFaultTests
{
    // Beyond every wait and timeout: the late events have all arrived by then.
    private const float Settle = 90f;

    /// <summary>
    /// The late opening appears twice because the delay decides the outcome: after 0.5 seconds the
    /// ad still counts and stops the clock, while after 8 the manager has given up waiting and
    /// continues without a stop. A reward that arrives after the close is not granted, but a
    /// rewarded ad that never reports its start still pays out.
    /// </summary>
    public static TheoryData<string, AdKind, AdsFaults, float, int, bool> Cases => new()
    {
        // name, kind, faults, late seconds, rewards (or continuations), clock stopped at some point
        { "IS opened never", AdKind.Interstitial, new AdsFaults { InterstitialOpened = AdFault.Never }, 1f, 1, false },
        { "IS opened late", AdKind.Interstitial, new AdsFaults { InterstitialOpened = AdFault.Late }, 0.5f, 1, true },
        { "IS opened after the wait", AdKind.Interstitial, new AdsFaults { InterstitialOpened = AdFault.Late }, 8f, 1, false },
        { "IS opened twice", AdKind.Interstitial, new AdsFaults { InterstitialOpened = AdFault.Twice }, 1f, 1, true },
        { "IS closed never", AdKind.Interstitial, new AdsFaults { InterstitialClosed = AdFault.Never }, 1f, 1, true },
        { "IS closed late", AdKind.Interstitial, new AdsFaults { InterstitialClosed = AdFault.Late }, 3f, 1, true },
        { "IS closed twice", AdKind.Interstitial, new AdsFaults { InterstitialClosed = AdFault.Twice }, 1f, 1, true },
        { "IS opened and closed twice", AdKind.Interstitial, new AdsFaults { InterstitialOpened = AdFault.Twice, InterstitialClosed = AdFault.Twice }, 1f, 1, true },
        { "RV started never", AdKind.Rewarded, new AdsFaults { RewardedStarted = AdFault.Never }, 1f, 1, false },
        { "RV rewarded never", AdKind.Rewarded, new AdsFaults { RewardedRewarded = AdFault.Never }, 1f, 0, true },
        { "RV rewarded twice", AdKind.Rewarded, new AdsFaults { RewardedRewarded = AdFault.Twice }, 1f, 1, true },
        { "RV rewarded after the close", AdKind.Rewarded, new AdsFaults { RewardedRewarded = AdFault.Late }, 1f, 0, true },
        { "RV closed never", AdKind.Rewarded, new AdsFaults { RewardedClosed = AdFault.Never }, 1f, 1, true },
        { "RV closed late", AdKind.Rewarded, new AdsFaults { RewardedClosed = AdFault.Late }, 2f, 1, true },
        { "RV closed twice", AdKind.Rewarded, new AdsFaults { RewardedClosed = AdFault.Twice }, 1f, 1, true },
        { "RV everything twice", AdKind.Rewarded, new AdsFaults { RewardedStarted = AdFault.Twice, RewardedRewarded = AdFault.Twice, RewardedClosed = AdFault.Twice }, 1f, 1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFaultySdkLeavesTheGamePlayable(string name, AdKind kind, AdsFaults faults, float late, int granted, bool stopped)
    {
        using var rig = new AdsRig(AdsRig.Quick with { Faults = faults, LateSeconds = late });
        var m = rig.Manager;
        // Without these delays in the way, the request reaches the SDK at once and the timing
        // depends on the faults alone.
        m.IS_delay = m.RV_delay = 0f;
        int runs = 0, fails = 0;
        Request(m, kind, () => runs++, () => fails++);

        // Counts the current unbroken stretch of held frames and restarts at zero when the clock
        // runs, so longest is the longest single stop and not the sum of several.
        var held = 0;
        var longest = 0;
        // Runs the full time even if the ad ends early, so that a second callback caused by a late
        // event would still be counted.
        for (var frame = 0; frame < Settle / AdsRig.Frame; frame++)
        {
            rig.Frames(1);
            held = rig.Held ? held + 1 : 0;
            longest = Math.Max(longest, held);
        }

        Assert.True(granted == runs, $"{name}: ran {runs} times");
        // An ad closed without a reward is not a failure: in those rows neither callback runs.
        Assert.Equal(0, fails);
        Assert.Equal(stopped, longest > 0);
        // The stop may exceed the close timeout by one frame, since the hold is observed only once
        // per frame.
        Assert.InRange(longest * AdsRig.Frame, 0f, m.closeTimeout + AdsRig.Frame);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(m.IsShowingFullScreen);

        // The same kind of advertisement plays normally afterwards.
        rig.Sdk.ConfigureAds(AdsRig.Quick);
        int again = 0, failedAgain = 0;
        Request(m, kind, () => again++, () => failedAgain++);
        rig.Until(() => rig.Held, maxSeconds: 2f);
        rig.Until(() => !m.IsShowingFullScreen, maxSeconds: 5f);
        // Leaves time for a repeated callback to show before the count is compared with exactly
        // one.
        rig.Seconds(1f);
        Assert.Equal((1, 0), (again, failedAgain));
    }

    [Fact]
    public void AnAdThatNeverClosesLetsTheClockGoAfterTheCloseTimeout()
    {
        using var rig = new AdsRig(AdsRig.Quick with { Faults = new AdsFaults { InterstitialClosed = AdFault.Never } });
        rig.Manager.closeTimeout = 4f;
        var runs = 0;
        rig.Manager.ShowInterstitial("level_end", 0f, () => runs++);
        rig.Until(() => rig.Held);

        // Until returns the number of frames it ran, which times the frame length gives the
        // seconds frozen: 4 seconds are 128 frames at 32 a second.
        var frozen = rig.Until(() => !rig.Held);

        Assert.Equal(4f, frozen * AdsRig.Frame);
        Assert.Equal(1, runs);
        Assert.Contains(rig.Infos(), line => line.Contains("did not close within 4 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// An interstitial request takes no failure callback, so for that kind the failure count stays
    /// at zero whatever happens.
    /// </summary>
    private static void Request(AdsManager m, AdKind kind, Action success, Action fail)
    {
        if (kind == AdKind.Interstitial)
            m.ShowInterstitial("level_end", 0f, success);
        else
            m.ShowRewardVideo("double", success, fail);
    }
}
