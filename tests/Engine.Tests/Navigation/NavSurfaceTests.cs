/*
 * Checks how a NavSurface turns colliders and listed blockers into a walkable grid, and when it
 * does so. The first test places one collider for each rule, rebuilds, and probes points just
 * inside and just outside the expected edges. The second shows that the grid is a snapshot: the
 * first query builds it, and a moved blocker counts only after Rebuild.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Navigation;
using SnipRun.Engine.Physics;
using static SnipRun.Engine.Tests.Navigation.NavKit;
using Scene = SnipRun.Engine.Tests.Physics.Scene;

namespace SnipRun.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    /// <summary>A 20 x 20 floor box and the scene's blockers, taken from its colliders.</summary>
    private static NavSurface Surface(World world)
    {
        var surface = new SceneObject("navigation").AddComponent<NavSurface>();
        surface.Floor = Scene.Floor();
        surface.CollectSceneColliders = true;
        // All layers block except layer 3, which the first test uses for a box that must be
        // ignored.
        surface.BlockerLayers = ~(1 << 3);
        return surface;
    }

    [Fact]
    public void CollidersBlockByTheirShadowGrownByTheRadius()
    {
        using var world = new World();
        using var scope = world.Enter();
        var surface = Surface(world);
        // A 2 x 2 box turned 45°: a diamond whose grown edges lie where |dx| + |dz| = 1.5·√2 ≈ 2.12.
        Scene.Box(new Vector3(5, 1, 0), new Vector3(2), Scene.Yaw(45));
        // The sphere blocks out to 1 + 0.5 = 1.5, hence the probes at 1.4 and 1.6.
        Scene.Sphere(new Vector3(-5, 1, 0), 1f);
        var capsule = new SceneObject("log").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0, 0.5f, 5);
        capsule.Axis = CapsuleAxis.X;
        capsule.Radius = 0.5f;
        // The height includes the round caps: 4 / 2 - 0.5 leaves a segment of 1.5 each way. With
        // the grown radius the end reaches x = 2.5, so 2.4 is blocked.
        capsule.Height = 4f; // segment x -1.5..1.5, grown radius 1
        Scene.Box(new Vector3(0, 3, -5), new Vector3(2)); // overhead: starts at the agent's height
        Scene.Box(new Vector3(-5, 0.05f, -5), new Vector3(2, 0.1f, 2)); // a mat under the step height
        Scene.Box(new Vector3(5, 1, -5), new Vector3(2), trigger: true);
        // This box differs from the blocking ones by its rigid body, which is what keeps it out of
        // the grid.
        Scene.Body(Scene.Box(new Vector3(-5, 1, 5), new Vector3(2)));
        Scene.Box(new Vector3(5, 1, 5), new Vector3(2), layer: 3);

        // Rebuilding comes after the last collider is placed, so that all of them are seen. For
        // the turned box, (6.2, 1.2) gives 1.2 + 1.2 = 2.4, past the diamond's 2.12, although each
        // offset alone is within its bounds; a grid made from bounding boxes would fail there.
        surface.Rebuild();

        (Vector3 Point, bool Walkable, string What)[] probes =
        [
            (P(6.9f, 0), false, "turned box, inside its grown diamond"),
            (P(7.3f, 0), true, "turned box, past its grown corner"),
            (P(6.2f, 1.2f), true, "turned box, beside its edge though inside its bounds"),
            (P(-5, 1.4f), false, "sphere, within radius + agent radius"),
            (P(-5, 1.6f), true, "sphere, beyond"),
            (P(2.4f, 5), false, "capsule, past its segment's end"),
            (P(0, 5.9f), false, "capsule, beside its segment"),
            (P(0, 6.1f), true, "capsule, beyond"),
            (P(0, -5), true, "overhead box"),
            (P(-5, -5), true, "low mat"),
            (P(5, -5), true, "trigger"),
            (P(-5, 5), true, "moving body"),
            (P(5, 5), true, "collider off the blocker layers"),
            (P(9.4f, 0), true, "floor, inside its kept-clear edge"),
            (P(9.6f, 0), false, "floor, within the radius of its edge"),
        ];
        foreach (var (point, walkable, what) in probes)
            Assert.True(surface.Grid.IsWalkable(point) == walkable, what);
    }

    [Fact]
    public void MovedBlockersCountOnlyAfterARebuild()
    {
        using var world = new World();
        using var scope = world.Enter();
        var surface = Surface(world);
        var rock = Scene.Sphere(new Vector3(0, 1, 0), 1f);
        // The rock is listed by hand, and the rectangle on the next line has no collider at all,
        // so the rebuild has to draw on both lists.
        surface.Blockers.Add(rock);
        surface.ExtraBlockers.Add(Rect(-8, -8, -7, -7));
        var path = new NavPath();

        // The first query builds the grid.
        Assert.Equal(NavPathStatus.ToNearest, surface.FindPath(P(-5, 0), P(0, 0), path));
        Assert.True(surface.IsBuilt);
        rock.Transform.Position = new Vector3(4, 1, 0);
        // The grid still shows the rock at its old place, since moving the transform does not
        // touch it.
        Assert.False(surface.Grid.IsWalkable(P(0, 0)));

        surface.Rebuild();

        Assert.True(surface.Grid.IsWalkable(P(0, 0)));
        Assert.False(surface.Grid.IsWalkable(P(4, 0)));
        // The extra rectangle must survive the rebuild along with the moved rock.
        Assert.False(surface.Grid.IsWalkable(P(-7.5f, -7.5f)));
        // The rock now blocks from x = 2.5 onwards, so the destination that was covered before is
        // reached exactly.
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(P(-5, 0), P(0, 0), path));
    }
}
