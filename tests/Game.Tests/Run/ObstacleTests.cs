/*
 * Checks what a cut does to the three kinds of obstacle: the base one only splits, the simple one
 * also hides its body and releases both halves, and the nail keeps one half to be cut again. Each
 * test enters a quiet world, builds an obstacle with ObstacleRig, calls Sliced or the hard-cut
 * methods, and then reads hulls, holders, collider and effect. Some tests go on to step the world,
 * to see that the physics accepts what the cut left behind. The body spans x from -1 to 1 around
 * its root, so a cut at x = 5 or x = -3 is a miss.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Run;
using SnipRun.Tests.Shared;
using static SnipRun.Game.Tests.Run.ObstacleRig;

namespace SnipRun.Game.Tests.Run;

public sealed class ObstacleTests
{
    /// <summary>
    /// Used as the slice normal: the half on the side it points to becomes hulls[0] and goes to the
    /// right holder, the other becomes hulls[1] and goes to the left.
    /// </summary>
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    [Fact]
    public void ASimpleCutHandsTheRightHullToTheRightHolderAndHidesTheBody()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obstacle = Build<SimpleObstacle>(ObstacleType.Normal, position: new Vector3(0f, 0f, 5f));

        obstacle.Sliced(new Vector3(0.5f, 0f, 4f), Right, Forward);

        Assert.NotNull(obstacle.hulls);
        var (right, left) = (obstacle.hulls[0], obstacle.hulls[1]);
        Assert.Same(obstacle.rightHolder!.Transform, right.Transform.Parent);
        Assert.Same(obstacle.leftHolder!.Transform, left.Transform.Parent);
        // The body spans -1 to 1, so a cut at 0.5 leaves 0.5 wide on the right and 1.5 on the
        // left.
        Assert.Equal((0.5f, 1f), SpanX(right), new SpanComparer());
        Assert.Equal((-1f, 0.5f), SpanX(left), new SpanComparer());
        Assert.False(obstacle.Body().ActiveSelf);
        // The hidden body stays under the obstacle at its old place; only the new hulls move to
        // the holders.
        Assert.Same(obstacle.Transform, obstacle.Body().Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 5f), obstacle.Body().Transform.Position);
        Assert.False(obstacle.myCollider!.Enabled);
        // Released halves carry colliders of their own.
        Assert.NotNull(right.GetComponent<MeshCollider>());
        Assert.NotNull(left.GetComponent<MeshCollider>());
    }

    [Fact]
    public void TheBaseObstacleSplitsButLetsGoOfNothing()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // A force is set on purpose: holders that stay kinematic with zero velocity show that
        // splitting alone does not apply it.
        var obstacle = Build<Obstacle>(ObstacleType.Normal, force: new Vector3(2f, 3f, 0f));

        obstacle.Sliced(Vector3.Zero, Right, Forward);

        Assert.NotNull(obstacle.hulls);
        Assert.True(obstacle.rightHolder!.IsKinematic);
        Assert.True(obstacle.leftHolder!.IsKinematic);
        Assert.Equal(Vector3.Zero, obstacle.rightHolder.Velocity);
    }

    [Theory]
    [InlineData(2f, 3f, 5f)]
    [InlineData(-1f, 0f, -4f)]
    public void ReleasedHalvesArePushedApartSidewaysAndUpButNeverAlongTheRun(float x, float y, float z)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obstacle = Build<SimpleObstacle>(ObstacleType.Normal, force: new Vector3(x, y, z));
        world.Step(1f / 50f);

        obstacle.Sliced(Vector3.Zero, Right, Forward);

        Assert.False(obstacle.rightHolder!.IsKinematic);
        Assert.False(obstacle.leftHolder!.IsKinematic);
        // No step follows the cut, so these are the velocities Sliced itself set, before gravity
        // can change them. The left half gets x mirrored and the same y, and z is dropped: (2, 3,
        // 5) gives (2, 3, 0) and (-2, 3, 0).
        Assert.Equal(new Vector3(x, y, 0f), obstacle.rightHolder.Velocity);
        Assert.Equal(new Vector3(-x, y, 0f), obstacle.leftHolder.Velocity);
        Assert.NotEqual(Vector3.Zero, obstacle.rightHolder.AngularVelocity);
    }

    [Fact]
    public void AMissStillHidesASimpleObstacleAndReleasesItsEmptyHolders()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obstacle = Build<SimpleObstacle>(ObstacleType.Normal, force: new Vector3(2f, 3f, 0f));
        var objects = world.Objects.Count;

        // x = 5 lies beyond the body's right edge at 1, so there is nothing to split and no hull
        // objects are created.
        obstacle.Sliced(new Vector3(5f, 0f, 0f), Right, Forward);

        Assert.Null(obstacle.hulls);
        Assert.Equal(objects, world.Objects.Count);
        Assert.False(obstacle.Body().ActiveSelf);
        Assert.False(obstacle.myCollider!.Enabled);
        Assert.False(obstacle.rightHolder!.IsKinematic);
        Assert.Empty(Children(obstacle.rightHolder));
        Assert.Empty(Children(obstacle.leftHolder!));
        // The released holders have no hulls and no colliders under them; stepping checks that the
        // physics takes such bodies without logging an error.
        world.Run(10, 1f / 50f);
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Theory]
    [InlineData(ObstacleType.Normal, true)]
    [InlineData(ObstacleType.Stiff, true)]
    [InlineData(ObstacleType.Hard, false)]
    public void ASplitShowsTheEffectAtTheCutOnlyForNormalAndStiffObstacles(ObstacleType type, bool shown)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obstacle = Build<SimpleObstacle>(type, position: new Vector3(0f, 0.5f, 5f));
        var fx = obstacle.optionalFX!;
        var direction = new Vector3(1f, 0f, 1f);

        // The cut differs from the root in x, y and z, so the final position tells which source
        // each axis came from.
        obstacle.Sliced(new Vector3(0.3f, 0f, 4f), Right, direction);

        Assert.Equal(shown, fx.SceneObject.ActiveSelf);
        if (!shown)
            return;
        Assert.True(fx.IsPlaying);
        // Only x comes from the cut (0.3); y and z are the obstacle root's 0.5 and 5, not the
        // cut's 0 and 4, and not the effect's former height of 2.5.
        Assert.Equal(new Vector3(0.3f, 0.5f, 5f), fx.Transform.Position);
        // The direction passed in has length √2, so it is normalised before it is compared with
        // the unit forward vector.
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), fx.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void AHardCutRunsTheEffectAlongTheCutAndStopsItWhenTheBladesLeave()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var obstacle = Build<SimpleObstacle>(ObstacleType.Hard);
        var fx = obstacle.optionalFX!;

        obstacle.StartHardCutted();
        obstacle.HardCutted(new Vector3(0.4f, 7f, -0.6f));

        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.True(fx.IsEmitting);
        // The effect follows the blades in x and z but keeps its own height of 2, ignoring the 7
        // passed in.
        Assert.Equal(new Vector3(0.4f, 2f, -0.6f), fx.Transform.Position);

        obstacle.StopHardCutted();
        Assert.False(fx.IsEmitting);
        // Entering again starts it again, although its object never went off.
        obstacle.StartHardCutted();
        Assert.True(fx.IsEmitting);
        // Hard cutting alone neither splits nor hides: collider and body stay as they were until
        // Sliced is called.
        Assert.True(obstacle.myCollider!.Enabled);
        Assert.True(obstacle.Body().ActiveSelf);
        world.Step(1f / 60f);
    }

    [Theory]
    [InlineData(NailObstacle.HandSide.Right, new[] { -0.6f, -0.2f, 0.2f })]
    [InlineData(NailObstacle.HandSide.Left, new[] { 0.6f, 0.2f, -0.2f })]
    public void ANailKeepsTheHeldHalfAsItsBodyAndThrowsTheOtherAwayEachCut(NailObstacle.HandSide side, float[] cuts)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var nail = Build<NailObstacle>(ObstacleType.Normal, force: new Vector3(2f, 3f, 0f));
        nail.handSide = side;
        var (held, thrown) = side == NailObstacle.HandSide.Right ? (nail.rightHolder!, nail.leftHolder!) : (nail.leftHolder!, nail.rightHolder!);
        var original = nail.Body();

        foreach (var x in cuts)
            nail.Sliced(new Vector3(x, 0f, 0f), Right, Forward);

        Assert.True(held.IsKinematic);
        Assert.False(thrown.IsKinematic);
        var flying = Children(thrown).ToList();
        Assert.Equal(3, flying.Count);
        Assert.All(flying, h => Assert.True(h.ActiveSelf && h.GetComponent<MeshCollider>() is not null));
        // The active filter leaves out halves that were held earlier and have since been cut
        // again; just the latest one may still be showing.
        var kept = Children(held).Where(h => h.ActiveSelf).ToList();
        var body = Assert.Single(kept);
        Assert.Same(nail.currentMainObject, body);
        // The held half gets no collider of its own, unlike the thrown ones; the nail's own
        // collider stays enabled so it can be hit again.
        Assert.Null(body.GetComponent<MeshCollider>());
        var expected = side == NailObstacle.HandSide.Right ? (cuts[^1], 1f) : (-1f, cuts[^1]);
        Assert.Equal(expected, SpanX(body), new SpanComparer());
        Assert.False(original.ActiveSelf);
        Assert.Same(nail.Transform, original.Transform.Parent);
        Assert.True(nail.myCollider!.Enabled);
        world.Run(10, 1f / 50f);
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Fact]
    public void ANailMissChangesNothing()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var nail = Build<NailObstacle>(ObstacleType.Normal);
        var body = nail.Body();

        // Unlike a simple obstacle, a missed nail stays visible, attached and kinematic, so a
        // later cut still finds its body in place.
        nail.Sliced(new Vector3(-3f, 0f, 0f), Right, Forward);

        Assert.Null(nail.hulls);
        Assert.True(body.ActiveSelf);
        Assert.Same(nail.Transform, body.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.Transform.LocalPosition);
        Assert.Same(body, nail.currentMainObject);
        Assert.True(nail.rightHolder!.IsKinematic && nail.leftHolder!.IsKinematic);
    }

    [Fact]
    public void ReleasedHalvesTumbleAndComeToRestOnAStaticFloor()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(40f, 1f, 40f);
        // The floor is 1 thick, so its centre at -0.5 puts the top surface at y = 0, the height
        // the halves must come to rest on.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var obstacle = Build<SimpleObstacle>(ObstacleType.Normal, force: new Vector3(1.5f, 2f, 0f), position: new Vector3(0f, 1f, 0f));
        world.Step(1f / 50f);

        obstacle.Sliced(new Vector3(0.2f, 0f, 0f), Right, Forward);
        // 300 steps of 1/50 s give the halves six seconds to fall, tumble and settle.
        world.Run(300, 1f / 50f);

        foreach (var (holder, hull) in new[] { (obstacle.rightHolder!, obstacle.hulls![0]), (obstacle.leftHolder!, obstacle.hulls[1]) })
        {
            Assert.True(holder.Velocity.Length() < 0.05f, $"{holder.Name} still moves at {holder.Velocity}");
            var (min, max) = hull.GetComponent<MeshCollider>()!.Bounds;
            Assert.InRange(min.Y, -0.05f, 0.05f);
            // The obstacle stands at y = 1, so its top starts at 3; a half that never fell would
            // fail here.
            Assert.True(max.Y < 2.5f, $"{hull.Name} rests on the floor, not on its starting height");
        }
        Assert.True(ObstacleRig.SpanX(obstacle.hulls[0]).Max > ObstacleRig.SpanX(obstacle.hulls[1]).Max, "the halves flew apart to their own sides");
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    /// <summary>
    /// Compares spans within 1e-4, since cut vertices pass through float transforms and need not
    /// match exactly.
    /// </summary>
    private sealed class SpanComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Values that are equal within a tolerance can have different hashes, so one constant
        /// keeps equal spans on equal hash codes.
        /// </summary>
        public int GetHashCode((float, float) value) => 0;
    }
}
