/*
 * Tests the noise that a VirtualCamera adds to its transform pose, as seen through State after a
 * World has been stepped. NewCamera supplies a camera with different amplitudes and frequencies
 * per axis, and each test then changes the gains or amplitudes it cares about. The frequency test
 * needs no world: it drives CameraNoise directly, where Advance moves the phase and Sample reads
 * the offset at that phase.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tests.Mathematics;

namespace SnipRun.Engine.Tests.Cameras;

public sealed class VirtualCameraNoiseTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Call this inside an entered world, since the SceneObject is created without naming one.
    /// Rotation noise is on yaw only (4°), which lets the tests compare a single angle. The gains
    /// keep their defaults, and the scaling test relies on AmplitudeGain being 1.
    /// </summary>
    private static VirtualCamera NewCamera(Vector3 position, float yaw = 0f)
    {
        var camera = new SceneObject("vcam").AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        camera.Noise.PositionAmplitude = new Vector3(0.5f, 0.3f, 0.2f);
        camera.Noise.PositionFrequency = new Vector3(1.3f, 0.7f, 2.1f);
        camera.Noise.RotationAmplitude = new Vector3(0f, 4f, 0f);
        camera.Noise.RotationFrequency = new Vector3(1f, 0.9f, 1f);
        return camera;
    }

    [Theory]
    [InlineData(0f, true)]   // gain 0 silences configured amplitudes
    [InlineData(1f, false)]  // no amplitudes: nothing to move even at full gain
    public void WithoutAmplitudeTheStateIsTheTransformPose(float gain, bool withAmplitudes)
    {
        using var world = new World();
        // Entering the world comes before any SceneObject is made. The usings dispose in reverse
        // order, so the scope is left before the world goes away.
        using var scope = world.Enter();
        var camera = NewCamera(new Vector3(1, 2, 3), yaw: 30f);
        camera.FieldOfView = 48f;
        camera.Noise.AmplitudeGain = gain;
        if (!withAmplitudes)
        {
            camera.Noise.PositionAmplitude = Vector3.Zero;
            camera.Noise.RotationAmplitude = Vector3.Zero;
        }

        // 120 frames cover two seconds, so noise that merely starts at zero would still show. The
        // comparisons are exact because silent noise must not disturb the pose even by rounding.
        for (var frame = 0; frame < 120; frame++)
        {
            world.Step(Dt);
            var state = camera.State;
            Assert.Equal(camera.Transform.Position, state.Position);
            Assert.Equal(camera.Transform.Rotation, state.Rotation);
            Assert.Equal(48f, state.FieldOfView);
        }
    }

    [Fact]
    public void AmplitudeGainScalesTheMotionWithinItsBounds()
    {
        using var world = new World();
        using var scope = world.Enter();
        // Both cameras rest at the origin with the same settings and are stepped together, so
        // State.Position is the bare offset and the gain is the one difference between them.
        var unit = NewCamera(Vector3.Zero);
        var strong = NewCamera(Vector3.Zero);
        strong.Noise.AmplitudeGain = 2.5f;

        var moved = false;
        for (var frame = 0; frame < 240; frame++)
        {
            world.Step(Dt);
            var a = unit.State;
            var b = strong.State;
            MathAssert.Near(a.Position * 2.5f, b.Position, 1e-5f);
            // Only yaw is noisy, so the angle from rest scales exactly with the gain.
            var yawA = Mathx.DeltaAngle(0f, Mathx.ToEuler(a.Rotation).Y);
            var yawB = Mathx.DeltaAngle(0f, Mathx.ToEuler(b.Rotation).Y);
            // A yaw of 1.2° at gain 1 must become 3° at gain 2.5. The check is looser than the one
            // for position because the angle has been through a quaternion and back.
            Assert.Equal(yawA * 2.5f, yawB, 2);
            Assert.InRange(MathF.Abs(a.Position.X), 0f, 0.5f);
            Assert.InRange(MathF.Abs(a.Position.Y), 0f, 0.3f);
            Assert.InRange(MathF.Abs(yawA), 0f, 4f + 1e-3f);
            // Zero noise would pass all the bounds above, so at least one frame must move the
            // camera by more than 0.05.
            moved |= a.Position.Length() > 0.05f;
        }
        Assert.True(moved, "the noise should move the camera");
    }

    [Fact]
    public void OffsetFollowsTheCameraAxes()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = NewCamera(new Vector3(5, 0, 0), yaw: 90f);
        // With X as the sole amplitude, the whole offset has to lie along the camera's right axis.
        camera.Noise.PositionAmplitude = new Vector3(1f, 0f, 0f);
        camera.Noise.RotationAmplitude = Vector3.Zero;

        for (var frame = 0; frame < 60; frame++)
        {
            world.Step(Dt);
            var offset = camera.State.Position - camera.Transform.Position;
            // Turned 90° right, the camera's right axis is world −Z.
            Assert.Equal(0f, offset.X, 5);
            Assert.Equal(0f, offset.Y, 5);
            // Projecting the offset onto Right must give the offset back. For example, (0, 0,
            // −0.4) with Right (0, 0, −1) has a dot product of 0.4, and Right times 0.4 is (0, 0,
            // −0.4) again.
            MathAssert.Near(camera.Transform.Right * Vector3.Dot(offset, camera.Transform.Right), offset, 1e-5f);
        }
    }

    [Fact]
    public void FrequencyGainSpeedsThePhaseWithoutJumps()
    {
        var fast = new CameraNoise { PositionAmplitude = Vector3.One, FrequencyGain = 2f };
        var slow = new CameraNoise { PositionAmplitude = Vector3.One };
        for (var i = 0; i < 200; i++)
        {
            // One advance at gain 2 must equal two at the default gain, so both reach the same
            // phase after 200 rounds. The tolerance below allows for rounding that builds up
            // differently.
            fast.Advance(Dt);
            slow.Advance(Dt);
            slow.Advance(Dt);
        }
        fast.Sample(out var a, out _);
        slow.Sample(out var b, out _);
        MathAssert.Near(b, a, 1e-4f);

        // Changing the gain changes the speed from now on, not where the noise is.
        fast.FrequencyGain = 7f;
        // No Advance lies between the two samples, so they must match exactly. A phase computed as
        // total time × gain would jump here.
        fast.Sample(out var c, out _);
        Assert.Equal(a, c);
    }

    [Fact]
    public void NoiseHoldsWhileTimeIsStopped()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = NewCamera(Vector3.Zero);
        // Ten frames put the noise in mid-motion before time stops, so the held pose is not just
        // the starting one.
        world.Run(10, Dt);
        world.Time.Hold("pause");
        var held = camera.State;
        world.Run(30, Dt);
        Assert.Equal(held, camera.State);
    }

    [Fact]
    public void CopiesGetTheirOwnNoiseStage()
    {
        using var world = new World();
        using var scope = world.Enter();
        var original = NewCamera(Vector3.Zero);
        var copy = SceneObject.Instantiate(original).GetComponent<VirtualCamera>()!;

        // The gain is changed on the copy after copying. If the stage were shared, the original's
        // gain would read 0 instead of 1.
        copy.Noise.AmplitudeGain = 0f;

        Assert.NotSame(original.Noise, copy.Noise);
        Assert.Equal(1f, original.Noise.AmplitudeGain);
        Assert.Equal(original.Noise.PositionAmplitude, copy.Noise.PositionAmplitude);
    }
}
