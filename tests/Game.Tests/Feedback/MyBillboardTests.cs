/*
 * Tests a label that turns its forward axis toward a target: its faced object while that is alive,
 * otherwise the main camera. Helpers create the tagged camera and a billboard that wakes with its
 * update flag already set. Tests move the target, step the world or ask for a turn directly, then
 * check the direction. The camera is created first because the billboard looks for it on waking.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Tests.Feedback;

public sealed class MyBillboardTests
{
    private static Camera MainCamera(Vector3 position)
    {
        // The tag is what makes this the main camera, and it is set before the camera component is
        // added.
        var obj = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    private static MyBillboard Billboard(Vector3 position, bool onUpdate = true)
    {
        var obj = new SceneObject("label");
        obj.Transform.Position = position;
        // Kept inactive so the flag is set before the billboard wakes and makes its first turn.
        obj.SetActive(false);
        var billboard = obj.AddComponent<MyBillboard>();
        billboard.onUpdate = onUpdate;
        obj.SetActive(true);
        return billboard;
    }

    /// <summary>
    /// Takes the direction from billboard to target at any length, as it is normalized here. The
    /// check on the up axis catches a roll that the forward axis alone would not show.
    /// </summary>
    private static void AssertFaces(Vector3 direction, MyBillboard billboard)
    {
        var forward = billboard.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-4f, $"forward {forward}, expected {direction}");
        Assert.True(billboard.Transform.Up.Y > 0.99f, "stays upright");
    }

    [Fact]
    public void FacesTheMainCameraFromCreationAndFollowsIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = MainCamera(new Vector3(0, 0, -10));
        var billboard = Billboard(new Vector3(0, 0, 0));

        Assert.Same(camera, billboard.mainCam);
        AssertFaces(-Vector3.UnitZ, billboard);

        camera.Transform.Position = new Vector3(10, 0, 0);
        world.Step(0.1f);
        AssertFaces(Vector3.UnitX, billboard);
    }

    [Fact]
    public void WithoutPerFrameUpdatesItTurnsOnlyWhenAsked()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = MainCamera(new Vector3(0, 0, -10));
        var billboard = Billboard(Vector3.Zero, onUpdate: false);

        camera.Transform.Position = new Vector3(-10, 0, 0);
        world.Step(0.1f);
        // The label still points to where the camera stood on creation, so it turned once on
        // waking and ignored the later move.
        AssertFaces(-Vector3.UnitZ, billboard);

        billboard.UpdateBillboard();
        AssertFaces(-Vector3.UnitX, billboard);
    }

    [Fact]
    public void PrefersItsFacedObjectWhileItIsAlive()
    {
        using var world = new World();
        using var scope = world.Enter();
        MainCamera(new Vector3(0, 0, -10));
        var billboard = Billboard(Vector3.Zero);
        var target = new SceneObject("target");
        // Placed on the opposite side from the camera, so the forward axis tells which of the two
        // is being faced.
        target.Transform.Position = new Vector3(0, 0, 5);
        billboard.facedObject = target.Transform;

        world.Step(0.1f);
        AssertFaces(Vector3.UnitZ, billboard);

        SceneObject.Destroy(target);
        // A second step keeps the check independent of whether the destruction or the turn comes
        // first within a frame.
        world.Step(0.1f);
        world.Step(0.1f);
        AssertFaces(-Vector3.UnitZ, billboard);
    }

    [Fact]
    public void WithNothingToFaceItKeepsItsRotation()
    {
        using var world = new World();
        using var scope = world.Enter();
        var billboard = Billboard(Vector3.Zero);
        // A rotation other than the identity, so that a reset would be noticed as well as a turn.
        var turned = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        billboard.Transform.Rotation = turned;

        world.Run(3, 0.1f);

        Assert.Null(billboard.ActiveFacedObject);
        Assert.Equal(turned, billboard.Transform.Rotation);
    }
}
