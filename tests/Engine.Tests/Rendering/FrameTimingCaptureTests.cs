/*
 * Checks when frame timings become readable, in what order, and what happens while a GPU time is
 * outstanding. A frame is begun, optionally marked as awaiting a GPU time, and ended;
 * CaptureFrameTimings then gathers the finished frames and GetLatestTimings copies them out,
 * newest first. Some tests drive this through a stepping World, others by hand through the Frame
 * and Frames helpers.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class FrameTimingCaptureTests
{
    /// <summary>
    /// Trims the array to the returned count, so unfilled entries don't appear as frame 0. The
    /// give-up test reads 2 + MaxGpuLag frames with the default of 8, so a lag above 6 would need a
    /// larger count.
    /// </summary>
    private static int[] Frames(FrameTimingCapture timings, int count = 8)
    {
        var into = new FrameTiming[count];
        timings.CaptureFrameTimings();
        return [.. into.Take(timings.GetLatestTimings(count, into)).Select(t => t.Frame)];
    }

    private static void Frame(FrameTimingCapture timings, int frame, bool gpu)
    {
        timings.BeginFrame(frame);
        // The GPU time has to be announced while the frame is open, between begin and end.
        if (gpu)
            timings.ExpectGpuTime();
        timings.EndFrame();
    }

    [Fact]
    public void AWorldWithoutAGpuTimerHasEveryFrameAtOnceWithItsCpuTimeAndAGpuTimeOf0()
    {
        using var world = new World();
        for (var i = 0; i < 3; i++)
            world.Step(0.02f);
        var timings = world.Rendering.FrameTimings;
        var into = new FrameTiming[4];
        timings.CaptureFrameTimings();

        Assert.Equal(3, timings.GetLatestTimings(4, into));
        Assert.Equal([3, 2, 1], into.Take(3).Select(t => t.Frame));
        Assert.All(into.Take(3), t => Assert.Equal(0, t.GpuFrameTime));
        Assert.All(into.Take(3), t => Assert.True(t.CpuFrameTime > 0));
        // No more than asked for, nor than the array holds.
        Assert.Equal(2, timings.GetLatestTimings(2, into));
        Assert.Equal(1, timings.GetLatestTimings(5, new FrameTiming[1]));
    }

    [Fact]
    public void AFrameTimedOnTheGpuWaitsForItsTimeAndHoldsBackTheFramesAfterIt()
    {
        var timings = new FrameTimingCapture();
        Frame(timings, 1, gpu: true);
        Frame(timings, 2, gpu: true);
        Assert.Empty(Frames(timings));

        timings.ReportGpuTime(2, 4.0);
        // Frame 2 has its time, but frame 1 is still waiting and results come out in frame order,
        // so nothing is readable yet.
        Assert.Empty(Frames(timings));
        timings.ReportGpuTime(1, 3.0);
        Assert.Equal([2, 1], Frames(timings));

        var into = new FrameTiming[2];
        // Reads again without capturing; the timings gathered by the previous capture are still
        // there.
        timings.GetLatestTimings(2, into);
        Assert.Equal((4.0, 3.0), (into[0].GpuFrameTime, into[1].GpuFrameTime));
        // A time for a frame already finished, or never timed, changes nothing.
        timings.ReportGpuTime(1, 99.0);
        timings.ReportGpuTime(7, 99.0);
        timings.CaptureFrameTimings();
        timings.GetLatestTimings(2, into);
        Assert.Equal((4.0, 3.0), (into[0].GpuFrameTime, into[1].GpuFrameTime));
    }

    [Fact]
    public void AGpuTimeThatNeverComesIsGivenUpAsZeroAfterAFewFrames()
    {
        var timings = new FrameTimingCapture();
        Frame(timings, 1, gpu: true);
        // Adds exactly MaxGpuLag frames after the waiting one, the longest wait still allowed. The
        // next frame tips it over and releases them all together.
        for (var frame = 2; frame <= 1 + FrameTimingCapture.MaxGpuLag; frame++)
            Frame(timings, frame, gpu: false);
        Assert.Empty(Frames(timings));

        Frame(timings, 2 + FrameTimingCapture.MaxGpuLag, gpu: false);
        var finished = Frames(timings);
        Assert.Equal(Enumerable.Range(1, 2 + FrameTimingCapture.MaxGpuLag).Reverse(), finished);
    }

    [Fact]
    public void CapturingAndReadingAllocateNothing()
    {
        using var world = new World();
        var into = new FrameTiming[3];
        // Inside this test the local function hides the static helper of the same name, which
        // allocates an array and would spoil the measurement.
        void Frames()
        {
            for (var i = 0; i < 50; i++)
            {
                world.Step(0.02f);
                world.Rendering.FrameTimings.CaptureFrameTimings();
                world.Rendering.FrameTimings.GetLatestTimings(2, into);
            }
        }

        // An unmeasured first run gets one-time allocations, such as those of first use, out of
        // the way.
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }
}
