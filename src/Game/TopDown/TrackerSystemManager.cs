using System.Numerics;
using SnipRun.Engine.Navigation;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.TopDown;

/// <summary>
/// Chooses the registered task place nearest to a point and plans the walk there. The results are buffers of
/// the manager's own, refilled by the next call: read them, do not keep them.
/// </summary>
public sealed class TrackerSystemManager : Singleton<TrackerSystemManager>
{
    public const float SampleStep = 1f;

    public PointerTargetsRuntimeRef? pointerTargets;
    public NavAgent? agent;
    public NavPath? path;
    public Engine.Core.Transform? currentTarget;
    public bool currentTargetPathState;

    private readonly List<Vector3> way = new(256);
    private readonly List<Vector3> corners = new(32);

    /// <summary>
    /// Puts the agent at <paramref name="startPos"/>, chooses the nearest registered place that still exists
    /// (the first registered of equals), plans the walk to it on the floor and returns the walk sampled a unit
    /// apart. A disabled agent plans nothing: the last walk and choice stand. An unreachable place gives no points.
    /// </summary>
    public IReadOnlyList<Vector3> GetClosestPath(Vector3 startPos)
    {
        path ??= new NavPath();
        if (agent is not { IsActiveAndEnabled: true })
            return Resample();
        agent.Warp(startPos);
        var from = agent.Position;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var targets = pointerTargets?.currentTargets;
        for (var i = 0; targets is not null && i < targets.Count; i++)
        {
            var target = targets[i];
            // A place destroyed while still registered is never chosen.
            if (target is null || !target.SceneObject.IsAlive)
                continue;
            var d = Vector3.Distance(from, Flat(target.Position));
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        if (best < 0)
        {
            currentTarget = null;
            currentTargetPathState = false;
            path.Clear();
            return Resample();
        }
        var chosen = targets![best];
        var flags = pointerTargets!.isPathTargets;
        currentTarget = chosen;
        currentTargetPathState = best < flags.Count && flags[best];
        agent.CalculatePath(Flat(chosen.Position), path);
        return Resample();
    }

    /// <summary>The corners of the last planned walk; empty when there is none.</summary>
    public IReadOnlyList<Vector3> GetPathCorners()
    {
        corners.Clear();
        if (path is not null)
        {
            var span = path.Corners;
            for (var i = 0; i < span.Length; i++)
                corners.Add(span[i]);
        }
        return corners;
    }

    public static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    protected override void Awake() => path = new NavPath();

    private List<Vector3> Resample()
    {
        WaySampler.Sample(path is null ? default : path.Corners, SampleStep, way);
        return way;
    }
}
