/*
 * Checks the named holds that slow or stop a world's time, and what follows from them for frames,
 * routines and tweens. Holds under different names multiply into TimeScale, and a name stays held
 * until it is released or its timer runs out. Timers count unscaled time, so they go on under a
 * stop unless a suspending hold is in place. The tests set holds on world.Time, step frames of
 * known length, then read DeltaTime, TimeScale and IsHeld.
 */
using System.Collections;
using System.Globalization;
using SnipRun.Engine.Core;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Tweening;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Timing;

public sealed class TimeHoldTests
{
    private sealed class Host : Behaviour { }

    /// <summary>Applies "name:factor" (hold) and "-name" (release), separated by spaces.</summary>
    private static void Apply(TimeState time, string script)
    {
        // Steps apply from left to right, and the order matters: "slow:0.3 pause:0 -pause" goes
        // through 0.3 and 0 back to 0.3. Dropping empty entries keeps a doubled space from giving
        // an empty step, on which step[0] would throw.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '-')
            {
                time.Release(step[1..]);
                continue;
            }
            var parts = step.Split(':');
            // The invariant culture keeps "0.3" readable on machines whose decimal sign is a
            // comma.
            time.Hold(parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("pause:0", 0f)]
    [InlineData("slow:0.3", 0.3f)]
    [InlineData("slow:0.3 pause:0", 0f)] // a stop wins over any slow motion
    [InlineData("slow:0.3 pause:0 -pause", 0.3f)]
    [InlineData("slow:0.5 focus:0.3", 0.15f)] // slow motions multiply
    [InlineData("pause:0 pause:0 -pause", 1f)] // the same name twice is one hold
    [InlineData("pause:0 ads:0 -pause", 0f)] // another user still holds
    [InlineData("slow:0.3 slow:0.6", 0.6f)] // holding again takes the new factor
    [InlineData("-never", 1f)] // releasing what is not held does nothing
    [InlineData("ads:0 -ads ads:0", 0f)]
    public void HoldsGiveTheEffectiveScale(string script, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        Apply(world.Time, script);

        // The scale is already in force before a frame is stepped. The step then shows it reaching
        // DeltaTime, while UnscaledDeltaTime keeps the full 0.1 s.
        Assert.Equal(expected, world.Time.TimeScale, 5);
        world.Step(0.1f);
        Assert.Equal(0.1f * expected, world.Time.DeltaTime, 5);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void ATimedHoldRunsOutOnUnscaledTimeEvenWhileTimeIsStopped()
    {
        using var world = new World();
        using var scope = world.Enter();
        // A hold of zero seconds is accepted but leaves nothing held.
        world.Time.HoldFor("hit", 0f);
        Assert.False(world.Time.IsHeld("hit"));
        // The timed hold is set while time is stopped, and the stop is let go before any frame
        // passes, so the full 0.1 s is still ahead.
        world.Time.Hold("pause");
        world.Time.HoldFor("hit", 0.1f, 0.5f);
        world.Time.Release("pause");

        // The hold covers the next 0.1 s of frames: two of 0.05 s, then time runs again.
        var scaled = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.05f);
            scaled.Add(world.Time.DeltaTime);
        }
        Assert.Equal([0.025f, 0.025f, 0.05f, 0.05f], scaled);
        Assert.False(world.Time.IsHeld("hit"));

        // Under a stop the timed hold still runs out; the stop stays.
        world.Time.Hold("pause");
        world.Time.HoldFor("hit", 0.1f);
        world.Run(2, 0.05f);
        Assert.False(world.Time.IsHeld("hit"));
        Assert.Equal(0f, world.Time.TimeScale);

        // A hit during a hit-stop keeps the later end; a plain hold of the name outlasts any timer.
        world.Time.Release("pause");
        // After one frame 0.15 s are left, so the 0.05 s asked for next would end sooner and is
        // passed over. Two more frames leave 0.05 s and the name is still held. The plain hold
        // then drops the timer, and ten frames, 0.5 s, do not end it.
        world.Time.HoldFor("hit", 0.2f);
        world.Step(0.05f);
        world.Time.HoldFor("hit", 0.05f);
        world.Run(2, 0.05f);
        Assert.True(world.Time.IsHeld("hit"));
        world.Time.Hold("hit");
        world.Run(10, 0.05f);
        Assert.True(world.Time.IsHeld("hit"));
    }

    [Theory]
    [InlineData("suspend", 0f)] // the hit-stop keeps the half it had left through the pause
    [InlineData("suspend suspend", 0f)] // suspending twice is one hold, let go by one release
    [InlineData("suspend hold", 0.05f)] // held again as a plain stop it no longer suspends: the hit-stop runs out under it
    [InlineData("hold", 0.05f)]
    public void ASuspendingHoldKeepsTimedHoldsFromRunningOut(string script, float firstFrameAfter)
    {
        using var world = new World();
        using var scope = world.Enter();
        var time = world.Time;
        time.HoldFor("hit-stop", 0.1f);
        // Uses up half of the 0.1 s hit-stop, so 0.05 s, exactly one frame, is left when the
        // script begins.
        world.Step(0.05f);
        foreach (var step in script.Split(' '))
        {
            if (step == "suspend")
                time.Suspend("pause");
            else
                time.Hold("pause");
        }
        // These 0.2 s would outlast the remaining half several times over. DeltaTime is 0 in every
        // case, since the pause stops time whether or not it suspends; the difference shows only
        // after the release.
        world.Run(4, 0.05f);
        Assert.Equal(0f, time.DeltaTime);
        time.Release("pause");
        Assert.False(time.IsHeld("pause"));

        world.Step(0.05f);
        // With the timer suspended, the remaining half takes this frame and DeltaTime is 0.
        // Without that, the timer ran out under the pause and the frame runs at its full 0.05 s.
        // The next frame is free in every case.
        Assert.Equal(firstFrameAfter, time.DeltaTime);
        world.Step(0.05f);
        Assert.Equal(0.05f, time.DeltaTime);
    }

    [Fact]
    public void ScaledWaitsAndTweensHoldStillUnderAStopWhileRealtimeGoesOn()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = new SceneObject("host").AddComponent<Host>();
        var scaledDone = false;
        var realtimeDone = false;
        host.StartRoutine(WaitThen(Wait.Seconds(0.3f), () => scaledDone = true));
        host.StartRoutine(WaitThen(Wait.Realtime(0.3f), () => realtimeDone = true));
        var box = new float[2];
        Tween.Float(box, () => box[0], v => box[0] = v, 1f, 1f);
        // Both tweens have the array as their target and differ just in the clock they follow: the
        // first slot moves on scaled time, the second on unscaled time.
        Tween.Float(box, () => box[1], v => box[1] = v, 1f, 1f).SetUpdate(unscaled: true);

        world.Step(0.1f);
        world.Time.Hold("pause");
        // Taken after one free frame, so the scaled wait has had 0.1 s of its 0.3 s. Five frames
        // under the stop bring the realtime wait to 0.6 s and leave the scaled one where it was.
        var before = box[0];
        world.Run(5, 0.1f);

        Assert.False(scaledDone);
        Assert.True(realtimeDone);
        Assert.Equal(before, box[0]);
        Assert.True(box[1] > before);

        world.Time.Release("pause");
        // Three frames bring the scaled wait to 0.4 s in total, past its 0.3 s: time spent before
        // the pause still counts.
        world.Run(3, 0.1f);
        Assert.True(scaledDone);
        Assert.True(box[0] > before);

        static IEnumerator WaitThen(Wait wait, Action done)
        {
            yield return wait;
            done();
        }
    }

    [Fact]
    public void HoldingAndReleasingAKnownNameAllocatesNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        string[] names = ["pause", "console", "ads", "hit"];
        // Every name is used once before measuring, because the promise covers names already
        // known; a first use may allocate.
        foreach (var name in names)
        {
            world.Time.Hold(name);
            world.Time.Release(name);
        }

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                world.Time.Hold(names[i % 4], 0.5f);
                // The timed hold goes to the name that the next pass holds plainly. That plain
                // hold takes it over after one frame, well before its 0.05 s are up, and the
                // Release at the end of that pass removes it.
                world.Time.HoldFor(names[(i + 1) % 4], 0.05f);
                world.Step(1f / 60f);
                world.Time.Release(names[i % 4]);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The rows give the factor before the seconds, but HoldFor takes the seconds first. A negative
    /// or NaN factor and negative or infinite seconds must throw.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 1f)]
    [InlineData("slow", -0.5f, 1f)]
    [InlineData("slow", float.NaN, 1f)]
    [InlineData("hit", 0f, float.PositiveInfinity)]
    [InlineData("hit", 0f, -1f)]
    public void BadHoldsAreRefused(string name, float factor, float seconds)
    {
        using var world = new World();
        var time = world.Time;
        Assert.ThrowsAny<ArgumentException>(() => time.HoldFor(name, seconds, factor));
        // A refused call must leave no trace: time still runs at full speed and the name is not
        // held.
        Assert.Equal(1f, time.TimeScale);
        Assert.False(time.IsHeld(name));
    }
}
