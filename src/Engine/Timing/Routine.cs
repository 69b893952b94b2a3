/*
 * Drives an iterator that can pause between steps. Advance runs it until it yields something to
 * wait for, and records that as a wait kind plus the field that kind uses; RoutineScheduler asks
 * IsReady on later passes and calls Advance again once it holds. A yielded iterator runs like a
 * nested call, with its callers kept on a stack. The routine ends when the outermost iterator
 * does, when a step or condition throws, or when Stop is called.
 */
using System.Collections;
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Timing;

/// <summary>A timed routine: an iterator stepped once per frame after the updates, until it ends or is stopped.</summary>
public sealed class Routine
{
    private enum WaitKind
    {
        None,
        Frame,
        Scaled,
        Realtime,
        Other,
        Until,
    }

    private readonly Stack<IEnumerator> outer = new();
    private IEnumerator current;
    private WaitKind wait;
    private int resumeFrame;
    private double deadline;
    private Routine? other;
    private Func<bool>? until;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        current = steps;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Clears IsRunning before telling the owner, so a repeated call returns at once. The
    /// scheduler's list is left alone here; Resume sweeps it.
    /// </summary>
    internal void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        outer.Clear();
        other = null;
        until = null;
        Owner.ForgetRoutine(this);
    }

    internal bool IsReady(TimeState time) => wait switch
    {
        WaitKind.Frame => time.FrameCount >= resumeFrame,
        WaitKind.Scaled => time.Elapsed >= deadline,
        WaitKind.Realtime => time.UnscaledElapsed >= deadline,
        WaitKind.Other => other is null || !other.IsRunning,
        WaitKind.Until => CheckUntil(),
        _ => true,
    };

    /// <summary>
    /// Runs when a pass asks, not at the yield. If the condition throws, the routine stops, and
    /// false keeps Resume from advancing it.
    /// </summary>
    private bool CheckUntil()
    {
        try
        {
            return until!();
        }
        catch (Exception ex)
        {
            Owner.World.ReportFailure(Owner, "routine condition", ex);
            Stop();
            return false;
        }
    }

    /// <summary>Runs the iterator until it yields a wait or ends. Nested iterators run inline.</summary>
    internal void Advance(World world)
    {
        var time = world.Time;
        while (IsRunning)
        {
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                world.ReportFailure(Owner, "routine", ex);
                Stop();
                return;
            }
            // MoveNext may itself have stopped this routine; going on could store a wait that Stop
            // has just cleared.
            if (!IsRunning)
                return;
            if (!moved)
            {
                if (outer.Count == 0)
                {
                    Stop();
                    return;
                }
                // The calling iterator goes on in this same frame, straight after its yield.
                current = outer.Pop();
                continue;
            }
            switch (current.Current)
            {
                case null:
                    wait = WaitKind.Frame;
                    resumeFrame = time.FrameCount + 1;
                    return;
                case Wait { Until_: { } condition }:
                    wait = WaitKind.Until;
                    until = condition;
                    return;
                case Wait w:
                    wait = w.IsRealtime ? WaitKind.Realtime : WaitKind.Scaled;
                    // With Elapsed at 5 and a scaled wait of 2 seconds, the first pass at 7 or
                    // later resumes.
                    deadline = (w.IsRealtime ? time.UnscaledElapsed : time.Elapsed) + w.Seconds_;
                    return;
                case Routine r:
                    // Waiting for a routine that has already ended costs no frame: the loop steps
                    // the iterator again at once.
                    if (!r.IsRunning)
                        continue;
                    wait = WaitKind.Other;
                    other = r;
                    return;
                case IEnumerator nested:
                    outer.Push(current);
                    current = nested;
                    continue;
                default:
                    // Anything else waits one frame, like null.
                    wait = WaitKind.Frame;
                    resumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }
}
