/*
 * Steps the listed routines, one pass per Resume call. Start runs a routine's first step itself
 * and lists it only if it is still running; Resume then advances those whose wait is over.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Engine.Timing;

/// <summary>The world's running routines, resumed once per frame after the updates.</summary>
public sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> Finished = static r => !r.IsRunning;
    private readonly List<Routine> running = [];

    public int Count => running.Count;

    internal void Start(Routine routine)
    {
        routine.Advance(routine.Owner.World);
        if (routine.IsRunning)
            running.Add(routine);
    }

    internal void Resume(World world)
    {
        var time = world.Time;
        // Routines started during this pass already ran their first step.
        var count = running.Count;
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning)
            {
                anyFinished = true;
                continue;
            }
            var owner = routine.Owner;
            // A dead or inactive owner ends its routines for good; they are not paused until it is
            // active again.
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                routine.Stop();
                anyFinished = true;
                continue;
            }
            if (routine.IsReady(time))
                routine.Advance(world);
            anyFinished |= !routine.IsRunning;
        }
        // Removal waits until here so that indexes hold during the loop. A routine stopped after
        // its turn may stay listed until a later pass.
        if (anyFinished)
            running.RemoveAll(Finished);
    }
}
