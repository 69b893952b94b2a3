using System.Diagnostics;

namespace SnipRun.Engine.Rendering;

/// <summary>
/// Frame timings: the world times each frame's CPU work; a backend that can time the GPU says so while
/// drawing (<see cref="ExpectGpuTime"/>) and hands the time in a frame or two later, when the GPU has it
/// (<see cref="ReportGpuTime"/>), so nothing waits for it. A frame counts as finished once both times are in;
/// one whose GPU time never comes is finished with a GPU time of 0. <see cref="CaptureFrameTimings"/> takes
/// the finished frames as they stand, newest first, for <see cref="GetLatestTimings"/> to read.
/// </summary>
public sealed class FrameTimingCapture
{
    /// <summary>Frames a GPU time may take to arrive before its frame is finished without it.</summary>
    public const int MaxGpuLag = 4;

    private const int Kept = 8;

    private readonly FrameTiming[] finished = new FrameTiming[Kept];
    private readonly FrameTiming[] captured = new FrameTiming[Kept];
    private readonly FrameTiming[] pending = new FrameTiming[MaxGpuLag + 1];
    private readonly bool[] waiting = new bool[MaxGpuLag + 1];
    private int finishedCount, finishedNext, capturedCount;
    private int pendingFirst, pendingCount;
    private int frame;
    private long frameStart, cpuEnd;
    private bool gpuExpected;

    /// <summary>Timings captured by the last <see cref="CaptureFrameTimings"/>.</summary>
    public int CapturedCount => capturedCount;

    /// <summary>The frame starts: its CPU time runs from here.</summary>
    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        frameStart = Stopwatch.GetTimestamp();
        cpuEnd = 0;
        gpuExpected = false;
    }

    /// <summary>The CPU's part of the frame is done (the backend calls this before it waits to present).</summary>
    public void EndCpuWork()
    {
        if (cpuEnd == 0)
            cpuEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>The backend is timing this frame on the GPU and will report it.</summary>
    public void ExpectGpuTime() => gpuExpected = true;

    /// <summary>The frame ends: its CPU time is taken (up to <see cref="EndCpuWork"/> if that was called).</summary>
    public void EndFrame()
    {
        var end = cpuEnd != 0 ? cpuEnd : Stopwatch.GetTimestamp();
        var cpu = Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds;
        if (pendingCount == pending.Length)
            FinishOldest();
        var slot = (pendingFirst + pendingCount) % pending.Length;
        pending[slot] = new FrameTiming(frame, cpu, 0);
        waiting[slot] = gpuExpected;
        pendingCount++;
        Settle();
    }

    /// <summary>The GPU time of an earlier frame, in milliseconds; ignored for a frame no longer waiting.</summary>
    public void ReportGpuTime(int frameNumber, double milliseconds)
    {
        for (var i = 0; i < pendingCount; i++)
        {
            var slot = (pendingFirst + i) % pending.Length;
            if (pending[slot].Frame != frameNumber || !waiting[slot])
                continue;
            pending[slot] = pending[slot] with { GpuFrameTime = milliseconds };
            waiting[slot] = false;
            break;
        }
        Settle();
    }

    /// <summary>Takes the finished frames as they are now for <see cref="GetLatestTimings"/>.</summary>
    public void CaptureFrameTimings()
    {
        capturedCount = finishedCount;
        for (var i = 0; i < finishedCount; i++)
            captured[i] = finished[(finishedNext - 1 - i + Kept) % Kept];
    }

    /// <summary>
    /// Copies up to <paramref name="count"/> of the captured timings, newest first, into
    /// <paramref name="into"/>; returns how many were copied.
    /// </summary>
    public int GetLatestTimings(int count, FrameTiming[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(Math.Min(Math.Max(0, count), into.Length), capturedCount);
        Array.Copy(captured, into, n);
        return n;
    }

    // In frame order: a frame still waiting for its GPU time holds back the ones after it, until it is too old.
    private void Settle()
    {
        while (pendingCount > 0)
        {
            var oldest = pendingFirst;
            if (waiting[oldest] && frame - pending[oldest].Frame <= MaxGpuLag)
                break;
            FinishOldest();
        }
    }

    private void FinishOldest()
    {
        finished[finishedNext] = pending[pendingFirst];
        finishedNext = (finishedNext + 1) % Kept;
        finishedCount = Math.Min(Kept, finishedCount + 1);
        waiting[pendingFirst] = false;
        pendingFirst = (pendingFirst + 1) % pending.Length;
        pendingCount--;
    }
}
