/*
 * Checks that a CameraLimiter places four markers where the corners of the camera's view meet the
 * ground. Setup builds the floor, the main camera and the limiter, and one world step then updates
 * the markers. Only the pitch differs between the tests: straight down makes every corner hit,
 * while a shallow pitch sends the upper two over the horizon.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Cameras;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Cameras;

public sealed class CameraLimiterTests
{
    private const int Ground = 4;

    /// <summary>A 40 × 40 floor on the ground layer, a square camera at (0, 10, 0) pitched down, and four markers.</summary>
    private static (CameraLimiter Limiter, Transform[] Markers, Transform Camera) Setup(World world, float pitch)
    {
        // A square screen makes the horizontal view angle equal the vertical one, so the corner
        // positions are simple to work out.
        world.Rendering.ScreenWidth = 400;
        world.Rendering.ScreenHeight = 400;
        var floor = world.CreateObject("floor");
        floor.Layer = Ground;
        // The box is 1 high and centred at -0.5, which puts its top face at Y 0, the height
        // expected of markers that land.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var camera = world.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.Rotation = Mathx.Euler(pitch, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 90f;
        var limiter = world.CreateObject("limiter").AddComponent<CameraLimiter>();
        // The mask holds one bit per layer, so layer 4 becomes 1 << 4 = 16.
        limiter.waterPlaneMask = 1 << Ground;
        var markers = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            markers[i] = world.CreateObject($"marker {i}").Transform;
            // The markers start at X 100 to 103, far outside the floor's ±20, so one that was
            // never placed is easy to recognise.
            markers[i].Position = new Vector3(100f + i, 0f, 0f);
            limiter.frustumToWorld[i] = markers[i];
        }
        return (limiter, markers, camera.Transform);
    }

    [Fact]
    public void TheMarkersLandWhereTheViewCornersMeetTheGround()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var (_, markers, _) = Setup(world, pitch: 90f);

        world.Step(1f / 60f);

        // Straight down with a 90° view from 10 up: the corners are 10 to each side, in the viewport's order.
        Vector3[] expected = [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f)];
        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expected[i], markers[i].Position) < 0.05f, $"marker {i} at {markers[i].Position}");
    }

    [Fact]
    public void ACornerThatSeesNoGroundLeavesItsMarkerAndAMissingMarkerStopsTheLimiter()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // 30° down with a 90° view: the top edge looks 15° above the horizon.
        var (limiter, markers, camera) = Setup(world, pitch: 30f);

        world.Step(1f / 60f);
        // Markers 0 and 1 belong to the bottom corners. The bottom edge looks 30 + 45 = 75° down,
        // so both reach the floor.
        Assert.Equal(0f, markers[0].Position.Y, 3);
        Assert.Equal(0f, markers[1].Position.Y, 3);
        Assert.Equal(new Vector3(102f, 0f, 0f), markers[2].Position);
        Assert.Equal(new Vector3(103f, 0f, 0f), markers[3].Position);

        var before = markers[0].Position;
        limiter.frustumToWorld[3] = null;
        // Raising the camera to 20 would push the corner hits outward, so marker 0 would move if
        // the limiter still updated the remaining markers.
        camera.Position = new Vector3(0f, 20f, 0f);
        world.Step(1f / 60f);
        Assert.Equal(before, markers[0].Position);
    }
}
