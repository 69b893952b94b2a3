/*
 * Checks that the world clock stands still while a full-screen advertisement is open, and that ads
 * allocate nothing per frame. The clock test runs a scaled wait and a tween of equal length
 * alongside an ad and compares them frame by frame with the rig's Held state. The allocation test
 * measures the banner alone first, then an open ad counting down.
 */
using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Tweening;
using SnipRun.Game.Sdk;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Monetisation;

/// <summary>What a full-screen advertisement does to the game's clock, and what the ads cost a frame.</summary>
public sealed class AdsClockTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the routine finishes; the test loop runs for as long as it is
        /// negative.
        /// </summary>
        public int DoneFrame = -1;

        public IEnumerator WaitScaled(float seconds)
        {
            yield return Wait.Seconds(seconds);
            DoneFrame = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void TheWorldClockIsFrozenExactlyWhileTheAdIsOpen(AdKind kind)
    {
        using var rig = new AdsRig(AdsRig.Quick with { InterstitialSeconds = 3f });
        var waiter = rig.World.CreateObject("Waiter").AddComponent<Waiter>();
        var tweened = 0f;
        var tween = Tween.Float(waiter, () => tweened, v => tweened = v, 2f, 2f).SetEase(Ease.Linear);
        waiter.StartRoutine(waiter.WaitScaled(2f));
        if (kind == AdKind.Interstitial)
            rig.Manager.ShowInterstitial("level_end", 0.5f, () => { });
        else
            rig.Manager.ShowRewardVideo("double", () => { }, () => { });

        var stoppedFrames = 0;
        var heldFrames = 0;
        while (waiter.DoneFrame < 0)
        {
            var before = (tweened, rig.World.Time.Elapsed);
            // Taken before the step, because a hold that begins or ends during a frame affects the
            // clock only from the next one.
            var heldAtStart = rig.Held;
            rig.Frames(1);
            heldFrames += rig.Held ? 1 : 0;
            if (rig.World.Time.DeltaTime == 0f)
            {
                stoppedFrames++;
                Assert.Equal(before, (tweened, rig.World.Time.Elapsed));
            }
            // Time stops on the frame after the ad opens and runs again on the frame after it closes.
            Assert.Equal(heldAtStart, rig.World.Time.DeltaTime == 0f);
            Assert.True(rig.World.Time.FrameCount < 1000, "the routine never resumed");
        }

        // Proves that the ad really opened and lasted; without it, a run in which no ad appeared
        // would satisfy the other checks.
        Assert.True(stoppedFrames * AdsRig.Frame >= 2f, $"the ad stopped the clock for {stoppedFrames} frames");
        Assert.Equal(heldFrames, stoppedFrames);
        // Two scaled seconds are 64 frames of play, however long the ad between them lasted.
        Assert.Equal(64 + stoppedFrames, waiter.DoneFrame);
        Assert.False(tween.IsActive);
        Assert.Equal(2f, tweened);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void TheBannerAndACountingDownAdAllocateNothingAFrame(AdKind kind)
    {
        var input = new ScriptedInputSource(540, 960).Wait(100_000);
        using var rig = new AdsRig(AdsRig.Quick with { InterstitialSeconds = 30f, RewardedSeconds = 30f }, banner: true, input: input);
        rig.Until(() => rig.Sdk.BannerVisible, maxSeconds: 3f);
        // Lets work done once on appearing finish before the measurement.
        rig.Frames(8);
        Assert.Equal(0, Allocations.Fewest(() => rig.Frames(32)));

        if (kind == AdKind.Interstitial)
            rig.Manager.ShowInterstitial("level_end", 0f, () => { });
        else
            rig.Manager.ShowRewardVideo("double", () => { }, () => { });
        rig.Until(() => rig.Held);
        rig.Frames(8);
        // Two seconds each run: the countdown line changes twice.
        Assert.Equal(0, Allocations.Fewest(() => rig.Frames(64)));
        Assert.Equal(kind, rig.Sdk.FullScreenAd);
        // The ad must still be open after the measurement. From 30 seconds, the settling frames
        // take a quarter of a second and each measured run two: one run leaves about 27.75 and
        // four about 21.75.
        Assert.InRange(rig.Sdk.FullScreenSecondsLeft, 20f, 28f);
    }
}
