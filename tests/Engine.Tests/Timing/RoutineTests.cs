/*
 * Checks how a world runs routines: when they start, how long each kind of wait holds them, and
 * how they end. Each test opens a world, enters it, puts a Host on an object through Setup and
 * starts local iterator methods on that host. The iterators report back through captured locals,
 * which the test compares after moving the world on with Step or Run. No real time passes, so a
 * result depends just on the frame lengths given.
 */
using System.Collections;
using SnipRun.Engine.Core;
using SnipRun.Engine.Timing;

namespace SnipRun.Engine.Tests.Timing;

public sealed class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour; the tests need a component because routines are started on, and
    /// owned by, one.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static Host Setup(World world) => world.CreateObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var steps = 0;
        // No frame is stepped here, so the count of 1 can come just from StartRoutine running the
        // body up to its first yield.
        host.StartRoutine(Body());
        Assert.Equal(1, steps);

        IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
        }
    }

    /// <summary>
    /// A wait ends once frames × 0.1 × scale reaches the seconds asked for: four frames give 0.4
    /// and still wait, five give 0.5 and resume, and three at double speed give 0.6. At scale 0 the
    /// sum stays at 0 however many frames run.
    /// </summary>
    [Theory]
    // seconds waited, time scale, frames of 0.1 s stepped, expected resumed
    [InlineData(0.5f, 1f, 4, false)]
    [InlineData(0.5f, 1f, 5, true)]
    [InlineData(0.5f, 2f, 3, true)]
    [InlineData(0.5f, 0f, 100, false)] // scaled waits are held while paused
    [InlineData(0f, 1f, 1, true)]
    public void ScaledWaitsFollowTheTimeScale(float seconds, float scale, int frames, bool expectResumed)
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        // The scale is set as a hold under a name; a factor of 1 leaves time at its normal speed.
        world.Time.Hold("test", scale);
        var resumed = false;
        host.StartRoutine(Body());
        world.Run(frames, 0.1f);
        Assert.Equal(expectResumed, resumed);

        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumed = true;
        }
    }

    [Fact]
    public void RealtimeWaitsIgnoreAPause()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        world.Time.Hold("pause");
        var resumed = false;
        host.StartRoutine(Body());
        // Five frames make 0.5 s of unscaled time, past the 0.45 s asked for, while scaled time
        // stays at 0. The wait ends between the fourth and fifth frame, so rounding cannot decide
        // the result.
        world.Run(5, 0.1f);
        Assert.True(resumed);

        IEnumerator Body()
        {
            yield return Wait.Realtime(0.45f);
            resumed = true;
        }
    }

    [Fact]
    public void NullWaitsExactlyOneFrameAndNestedRoutinesRunInline()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var trace = new List<string>();
        host.StartRoutine(Outer());
        // Yielding an iterator starts it at once, so inner0 is there before any frame has been
        // stepped.
        Assert.Equal(["outer0", "inner0"], trace);
        world.Step(0.01f);
        // One step resumes Inner, which ends, and Outer goes on within that same step; a nested
        // routine costs no extra frame on its way back.
        Assert.Equal(["outer0", "inner0", "inner1", "outer1"], trace);

        IEnumerator Outer()
        {
            trace.Add("outer0");
            yield return Inner();
            trace.Add("outer1");
        }

        IEnumerator Inner()
        {
            trace.Add("inner0");
            yield return null;
            trace.Add("inner1");
        }
    }

    [Fact]
    public void CachedWaitCanBeYieldedRepeatedly()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var ticks = 0;
        // One Wait object serves every pass of the loop. Each yield has to count its second from
        // zero: 30 frames of 0.1 s then give 3 ticks, whereas progress kept in the shared object
        // would spoil the later waits.
        var second = Wait.Seconds(1f);
        host.StartRoutine(Body());
        world.Run(30, 0.1f);
        Assert.Equal(3, ticks);

        IEnumerator Body()
        {
            while (true)
            {
                yield return second;
                ticks++;
            }
        }
    }

    [Fact]
    public void StopAndWaitingOnAnotherRoutine()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var done = false;
        var child = host.StartRoutine(Forever());
        host.StartRoutine(WaitFor(child));
        world.Run(3, 0.1f);
        Assert.False(done);
        // Forever cannot end by itself, so stopping it is what lets the waiter go on. A stopped
        // routine must count as finished for those yielding on it, or they would hang.
        host.StopRoutine(child);
        Assert.False(child.IsRunning);
        world.Step(0.1f);
        Assert.True(done);

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }

        IEnumerator WaitFor(Routine r)
        {
            yield return r;
            done = true;
        }
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutines()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var ticks = 0;
        host.StartRoutine(Body());
        world.Step(0.1f);
        // The step before this gave the single tick. The three frames after it must add none, and
        // the routine must also leave the world's count rather than stay behind idle.
        SceneObject.Destroy(host.SceneObject);
        world.Run(3, 0.1f);
        Assert.Equal(1, ticks);
        Assert.Equal(0, world.Routines.Count);

        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void StopAllRoutinesStopsEveryOne()
    {
        using var world = new World();
        using var scope = world.Enter();
        var host = Setup(world);
        var ticks = 0;
        // Each body has already run to its first yield when StartRoutine returns, but the
        // increment comes after that yield, so ticks is still 0 when they are stopped. With three
        // routines, one skipped during the stopping would show up as still running.
        var routines = new[] { host.StartRoutine(Body()), host.StartRoutine(Body()), host.StartRoutine(Body()) };

        host.StopAllRoutines();
        world.Run(3, 0.1f);

        Assert.Equal(0, ticks);
        Assert.All(routines, r => Assert.False(r.IsRunning));
        Assert.Equal(0, world.Routines.Count);

        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }
}
