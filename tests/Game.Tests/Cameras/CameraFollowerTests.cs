/*
 * Checks how a CameraFollower rig moves after its targets and how its child camera zooms with
 * their spread. Rig builds the follower, a pitched camera below it and targets along the X axis.
 * The tests then set the follower's public fields and step the world, since following happens over
 * frames. Expected values come from the step fraction, which is the frame time multiplied by the
 * smoothing speed.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Cameras;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Cameras;

public sealed class CameraFollowerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A rig with a camera child pitched down, following targets at the given x positions.</summary>
    private static (CameraFollower Rig, Transform[] Targets) Rig(World world, params float[] xs)
    {
        var rig = world.CreateObject("rig").AddComponent<CameraFollower>();
        var camera = new SceneObject("camera", rig.SceneObject);
        // The pitch gives the camera a slanted view direction, so pulling back changes both its
        // height and its depth.
        camera.Transform.LocalRotation = Mathx.Euler(50f, 0f, 0f);
        rig.cam = camera.AddComponent<Camera>();
        var targets = xs.Select((x, i) =>
        {
            var t = world.CreateObject($"target {i}").Transform;
            t.Position = new Vector3(x, 0f, 0f);
            return t;
        }).ToArray();
        rig.SetTargets(targets);
        return (rig, targets);
    }

    [Fact]
    public void FollowsTheBoxCentreButTakesItsOffsetFromTheMean()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // Three uneven positions tell the two centres apart: the box centre is (0 + 10) / 2 = 5,
        // while the mean is 11 / 3, about 3.67.
        var (rig, _) = Rig(world, 0f, 1f, 10f);
        rig.Transform.Position = new Vector3(2f, 6f, -4f);

        Assert.Equal(5f, rig.GetCenterPoint().X);
        Assert.Equal(10f, rig.GetGreatestDistance());
        // This stores its results in centerPoint and offset. The offset is the rig's position
        // minus the mean, not minus the box centre.
        rig.GetCurrentOffset();
        Assert.Equal(11f / 3f, rig.centerPoint.X, 5);
        Assert.Equal(new Vector3(2f - 11f / 3f, 6f, -4f), rig.offset);

        // One target: its own position, whatever the box of one would say.
        rig.SetTargets(world.CreateObject("alone").Transform);
        rig.targets[0].Position = new Vector3(3f, 1f, 2f);
        Assert.Equal(new Vector3(3f, 1f, 2f), rig.GetCenterPoint());
    }

    [Fact]
    public void OnlyTheChosenAxesFollow()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (rig, targets) = Rig(world, 0f, 4f);
        // The second target also moves in Y and Z, so a follower that ignored movingAxes would
        // drift away from 7 and -2 on those axes.
        targets[1].Position = new Vector3(4f, 3f, 8f);
        rig.movingAxes = Axes.X;
        rig.offset = new Vector3(1f, 10f, -6f);
        rig.smoothSpeed = 3f;
        rig.Transform.Position = new Vector3(-5f, 7f, -2f);
        rig.follow = true;

        world.Step(Dt);
        // k = dt × 3: one step of a twentieth of the way toward x = 2 + 1.
        Assert.Equal(-5f + (3f + 5f) * (Dt * 3f), rig.Transform.Position.X, 4);
        // Each frame leaves 95% of the gap. From a gap of 8, about 0.0000016 remains after 301
        // frames, which disappears in the rounding to three decimals.
        world.Run(300, Dt);

        Assert.Equal(new Vector3(3f, 7f, -2f), Round(rig.Transform.Position));
    }

    [Theory]
    // Two unit-scale targets weigh √3 each: the spread times 2√3 against the limiter of 50.
    [InlineData(0f, 8f)]
    [InlineData(7.2168784f, 14f)]
    [InlineData(14.433757f, 20f)]
    [InlineData(30f, 20f)]
    public void TheCameraPullsBackAsTheTargetsSpreadBetweenItsLimits(float spread, float distance)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (rig, _) = Rig(world, 0f, spread);
        rig.zoomFollow = true;
        // maxZoom is the near distance and minZoom the far one. A spread of 7.2168784 × 2√3 is 25,
        // half the limiter, and so gives 8 + 0.5 × 12 = 14.
        rig.maxZoom = 8f;
        rig.minZoom = 20f;
        // The speed is high enough for the zoom to arrive within the three frames run below, so
        // the test sees the goal and not the easing.
        rig.zoomSmoothSpeed = 1000f;
        rig.follow = true;

        world.Run(3, Dt);

        var camera = rig.cam!.Transform;
        Assert.Equal(distance, camera.LocalPosition.Length(), 3);
        // Straight back along the view, so the camera keeps looking at the rig.
        Assert.Equal(-camera.Forward * distance, camera.LocalPosition, Approx);
    }

    [Fact]
    public void AFixedZoomIgnoresTheSpreadForGood()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (rig, targets) = Rig(world, 0f, 30f);
        rig.zoomFollow = true;
        rig.maxZoom = 8f;
        rig.minZoom = 20f;
        rig.zoomSmoothSpeed = 1000f;
        rig.follow = true;
        // A spread of 30 would otherwise give the far limit of 20, so a distance of 12 can only
        // come from the fixed zoom.
        rig.SetFixedZoom(12f);

        world.Run(3, Dt);
        Assert.Equal(12f, rig.cam!.Transform.LocalPosition.Length(), 3);
        // Both targets now share one point, which would pull the camera in to 8 if the spread
        // still counted.
        targets[1].Position = Vector3.Zero;
        world.Run(3, Dt);
        Assert.Equal(12f, rig.cam.Transform.LocalPosition.Length(), 3);
        Assert.True(rig.fixedZoomActive);
    }

    [Fact]
    public void StopFollowFreezesTheRigWhenItsDelayEnds()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (rig, targets) = Rig(world, 0f);
        // Turning is switched on so that the freeze can be checked for rotation as well as
        // position.
        rig.canRotateY = true;
        rig.angleY = 90f;
        rig.smoothSpeed = 2f;
        rig.StartFollow(0f);
        world.Step(Dt);
        Assert.True(rig.follow);

        // The delay is two seconds. After 60 frames the rig must still be following, and after 130
        // frames, about 2.17 seconds, it must have stopped.
        rig.StopFollow(2f);
        targets[0].Position = new Vector3(10f, 0f, 0f);
        world.Run(60, Dt);
        Assert.True(rig.follow);
        Assert.True(rig.Transform.Position.X > 5f);
        world.Run(70, Dt);
        Assert.False(rig.follow);

        var position = rig.Transform.Position;
        var rotation = rig.Transform.Rotation;
        // At this speed each frame closes a thirtieth of the gap, so the rig is still short of 10
        // when the delay ends. It has to stay there and not jump to the target.
        Assert.True(position.X < 10f - 1e-3f);
        // The rig must have turned by now, or the unchanged rotation checked at the end would
        // prove nothing.
        Assert.NotEqual(Quaternion.Identity, rotation);
        targets[0].Position = new Vector3(-10f, 0f, 5f);
        world.Run(60, Dt);
        Assert.Equal(position, rig.Transform.Position);
        Assert.Equal(rotation, rig.Transform.Rotation);
    }

    [Fact]
    public void TheLatestFollowerIsTheWorldsOwn()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        Assert.Null(CameraFollower.I);
        var first = world.CreateObject("a").AddComponent<CameraFollower>();
        var second = world.CreateObject("b").AddComponent<CameraFollower>();
        Assert.Same(second, CameraFollower.I);

        using var other = TestWorlds.Quiet();
        using (other.Enter())
            Assert.Null(CameraFollower.I);
        Assert.NotSame(first, CameraFollower.I);
    }

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal. The hash is constant because vectors that
    /// count as equal must not hash differently.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Approx = EqualityComparer<Vector3>.Create(
        (a, b) => Vector3.Distance(a, b) < 1e-3f, _ => 0);

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
