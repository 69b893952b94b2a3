/*
 * Builds a scene for testing the trail that leads from the player to registered targets. The
 * constructor creates the floor, agent, manager, player and tracker under one activation hold. The
 * manager and the tracker share one registry, and the player and the tracker share one player
 * reference. Tests add places with Target, step the world and read the visible trail with
 * ShownDots.
 */
using System.Numerics;
using SnipRun.Engine.Constraints;
using SnipRun.Engine.Core;
using SnipRun.Engine.Navigation;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Tests.TopDown;

/// <summary>
/// A 20 × 20 floor with the given blockers, the registry, the manager and its agent, a player standing at
/// <c>player</c> and the tracker riding on it, with a trail-dot template whose first child is the graphic.
/// </summary>
internal sealed class TrackRig
{
    public TrackRig(World world, Vector3 player, params NavBlocker[] blockers)
    {
        // Nothing wakes until the block ends, so components may be created in an order where their
        // references are filled in later.
        using (world.HoldActivation())
        {
            var surface = world.CreateObject("floor").AddComponent<NavSurface>();
            // The single-value vectors set both axes, giving corners (-10, -10) and (10, 10)
            // around the origin.
            surface.FloorMin = new Vector2(-10f);
            surface.FloorMax = new Vector2(10f);
            surface.ExtraBlockers.AddRange(blockers);

            Registry = DataAsset.Create<PointerTargetsRuntimeRef>("targets");
            Agent = world.CreateObject("agent").AddComponent<NavAgent>();
            Manager = world.CreateObject("manager").AddComponent<TrackerSystemManager>();
            Manager.pointerTargets = Registry;
            Manager.agent = Agent;

            // Given to both the player and the tracker, which is how the tracker finds whom to
            // follow.
            var playerRef = DataAsset.Create<PlayerRef>("player");
            Player = world.CreateObject("player").AddComponent<Player>();
            Player.playerRef = playerRef;
            Player.Transform.Position = player;

            var dot = world.CreateTemplate("dot");
            new SceneObject("graphic", dot).Transform.LocalScale = new Vector3(TaskTracker.DotPopScale);
            var arrow = world.CreateObject("arrow");
            // Sits on the same object as the tracker and gets no source here.
            arrow.AddComponent<PositionConstraint>();
            Tracker = arrow.AddComponent<TaskTracker>();
            Tracker.playerRef = playerRef;
            Tracker.pointerTargets = Registry;
            Tracker.pathDisplayPointTemplate = dot;
        }
    }

    public PointerTargetsRuntimeRef Registry { get; }
    public NavAgent Agent { get; }
    public TrackerSystemManager Manager { get; }
    public Player Player { get; }
    public TaskTracker Tracker { get; }

    /// <summary>
    /// Places the target on the floor, with z as the second argument. Pass register: false to get a
    /// transform the registry does not know yet.
    /// </summary>
    public Transform Target(float x, float z, bool register = true)
    {
        var t = new SceneObject($"target {x},{z}").Transform;
        t.Position = new Vector3(x, 0f, z);
        if (register)
            Registry.AddPointerTarget(t, needPath: true);
        return t;
    }

    /// <summary>
    /// Filters by the dot's own active flag, as unused dots can stay in the tracker's list switched
    /// off. The result is a new list, so it does not follow later changes.
    /// </summary>
    public List<Transform> ShownDots() => Tracker.pathDisplayPoints.Where(d => d.SceneObject.ActiveSelf).ToList();
}
