/*
 * Checks that a mixing camera blends its child virtual cameras by weight and writes the result to
 * a real camera. Build makes the mixer, its children and a separate output camera; a test then
 * sets weights or poses, steps the world and reads the output. Nothing is blended until a step, so
 * the order is set, step, read. The world's scope must be open before Build is called, as the new
 * objects join the world that way.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Tests.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Cameras;

public sealed class MixingCameraTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig
    {
        public required MixingCamera Mixer;
        public required Camera Output;
        public required VirtualCamera[] Children;
    }

    /// <summary>A mixer with one child per (position, fov) and a real camera it drives.</summary>
    private static Rig Build(params (Vector3 Position, float Fov)[] children)
    {
        var root = new SceneObject("rig");
        var mixer = root.AddComponent<MixingCamera>();
        var cameras = new VirtualCamera[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var child = new SceneObject($"vcam{i}", root);
            child.Transform.Position = children[i].Position;
            cameras[i] = child.AddComponent<VirtualCamera>();
            cameras[i].FieldOfView = children[i].Fov;
        }
        // Made outside the rig, so the mixer moves this object without moving its own children
        // along with it.
        var output = new SceneObject("camera").AddComponent<Camera>();
        mixer.TargetCamera = output;
        return new Rig { Mixer = mixer, Output = output, Children = cameras };
    }

    /// <summary>
    /// The blend is the weighted sum divided by the total weight. With 3 and 1 the second child
    /// counts a quarter: x = 10 / 4 = 2.5 and fov = 40 + 40 / 4 = 50.
    /// </summary>
    public static TheoryData<float, float, float, float> PositionAndFovBlends => new()
    {
        // w0, w1, expected x, expected fov
        { 1f, 0f, 0f, 40f },
        { 0f, 1f, 10f, 80f },
        { 1f, 1f, 5f, 60f },
        { 3f, 1f, 2.5f, 50f },
        { 0.2f, 0.2f, 5f, 60f },  // weights need not add up to 1
        { 0.5f, 0.9f, 10f * 0.9f / 1.4f, 40f + 40f * 0.9f / 1.4f },
        { -2f, 1f, 10f, 80f },    // a negative weight counts as 0
    };

    [Theory]
    [MemberData(nameof(PositionAndFovBlends))]
    public void BlendsPositionAndFieldOfViewByNormalizedWeights(float w0, float w1, float x, float fov)
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 40f), (new Vector3(10, 0, 0), 80f));
        rig.Mixer.SetWeight(0, w0);
        rig.Mixer.SetWeight(1, w1);

        world.Step(Dt);

        MathAssert.Near(new Vector3(x, 0, 0), rig.Output.Transform.Position);
        Assert.Equal(fov, rig.Output.FieldOfView, 3);
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, but adding them cancels out. The signs must
    /// be matched before summing, or these rows would give wrong or zero results.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, Quaternion> RotationBlends => new()
    {
        // child 0, child 1 (equal weights), expected
        { Quaternion.Identity, Mathx.Euler(0, 90, 0), Mathx.Euler(0, 45, 0) },
        // The same turns written with the opposite sign must blend the same way.
        { Quaternion.Identity, -Mathx.Euler(0, 90, 0), Mathx.Euler(0, 45, 0) },
        { -Mathx.Euler(30, 0, 0), Mathx.Euler(-30, 0, 0), Quaternion.Identity },
        // Identical turns of opposite sign: a naive sum would be zero.
        { Quaternion.Identity, -Quaternion.Identity, Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(RotationBlends))]
    public void BlendsRotationsWhateverTheirSign(Quaternion a, Quaternion b, Quaternion expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 60f), (Vector3.Zero, 60f));
        rig.Children[0].Transform.LocalRotation = a;
        rig.Children[1].Transform.LocalRotation = b;
        rig.Mixer.Weights = [1f, 1f];

        world.Step(Dt);

        MathAssert.SameRotation(expected, rig.Output.Transform.Rotation);
    }

    [Fact]
    public void UnequalWeightsTurnPartWayTowardTheHeavierChild()
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 60f), (Vector3.Zero, 60f));
        rig.Children[1].Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        rig.Mixer.Weights = [3f, 1f];

        world.Step(Dt);

        var forward = rig.Output.Transform.Forward;
        // Yaw is measured from +Z toward +X, so the unturned child is at 0 and the other at 90
        // degrees.
        var yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        // The range leaves the blending method open: a quarter of the arc is 22.5 degrees, while a
        // normalised weighted sum of the two quaternions gives about 21.6.
        Assert.InRange(yaw, 15f, 25f);
        Assert.Equal(0f, forward.Y, 5);
    }

    [Fact]
    public void NumbersChildCamerasInSiblingOrderSkippingOtherChildren()
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 30f), (new Vector3(2, 0, 0), 50f));
        var prop = new SceneObject("prop");
        prop.Transform.SetParent(rig.Mixer.Transform);
        // Puts the plain object between the two cameras. The second camera is then sibling 2 but
        // still camera 1, so weights keep to cameras and don't shift when other objects are added.
        prop.Transform.SiblingIndex = 1;
        // Both weights are 1, so if the inactive camera took part, the field of view would be 40
        // and not 50.
        rig.Children[0].SceneObject.SetActive(false);
        rig.Mixer.Weights = [1f, 1f];

        world.Step(Dt);

        Assert.Equal(2, rig.Mixer.ChildCount);
        Assert.Same(rig.Children[0], rig.Mixer.GetChild(0));
        Assert.Same(rig.Children[1], rig.Mixer.GetChild(1));
        Assert.Null(rig.Mixer.GetChild(2));
        // The inactive child keeps number 0 but does not take part.
        Assert.Equal(50f, rig.Output.FieldOfView);
        MathAssert.Near(new Vector3(2, 0, 0), rig.Output.Transform.Position);
    }

    [Fact]
    public void AllZeroWeightsShowTheFirstActiveChildThenHoldTheLastBlend()
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 30f), (new Vector3(4, 0, 0), 70f), (new Vector3(8, 0, 0), 90f));
        rig.Children[0].SceneObject.SetActive(false);

        // No weight has been set yet and nothing has been blended, so the first active camera,
        // number 1, is shown by itself.
        world.Step(Dt);
        Assert.Equal(70f, rig.Output.FieldOfView);

        // An even blend of the last two: fov (70 + 90) / 2 = 80 and x (4 + 8) / 2 = 6.
        rig.Mixer.Weights = [0f, 1f, 1f];
        world.Step(Dt);
        Assert.Equal(80f, rig.Output.FieldOfView, 3);

        // Fading everything out ends where the blend was, whatever the children do afterwards.
        rig.Mixer.Weights = [0f, 0f, 0f];
        // Moving a camera that was part of the blend proves that the held result is a stored one
        // and isn't worked out again from the children.
        rig.Children[1].Transform.Position = new Vector3(-100, 0, 0);
        world.Step(Dt);
        Assert.Equal(80f, rig.Output.FieldOfView, 3);
        MathAssert.Near(new Vector3(6, 0, 0), rig.Output.Transform.Position);
    }

    [Fact]
    public void WeightStorageGrowsOnDemandAndSanitisesValues()
    {
        using var world = new World();
        using var scope = world.Enter();
        var mixer = new SceneObject("rig").AddComponent<MixingCamera>();

        // Reading outside the stored weights is allowed and gives 0, even for a negative index.
        // Writing to a negative index throws.
        Assert.Equal(0f, mixer.GetWeight(3));
        Assert.Equal(0f, mixer.GetWeight(-1));
        // Writing number 3 grows the list to four entries and fills the gap with zeros. The NaN
        // written next is stored as 0, so it can't spread through a later blend.
        mixer.SetWeight(3, 0.75f);
        mixer.SetWeight(1, float.NaN);
        Assert.Equal([0f, 0f, 0f, 0.75f], mixer.Weights);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetWeight(-1, 1f));
    }

    [Fact]
    public void DrivesTheCameraAfterTheFramesTweensAndNoise()
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 40f), (new Vector3(0, 0, 10), 80f));
        // The noise moves the second camera by an amount that isn't fixed, so the checks below
        // compare with its State and not with written-out positions.
        rig.Children[1].Noise.PositionAmplitude = new Vector3(1, 1, 1);
        rig.Mixer.Weights = [1f, 0f];
        // The weight goes from 0 to 1 in one second, linearly, so 30 frames of 1/60 s bring it to
        // 0.5.
        Tween.Float(rig.Mixer, () => rig.Mixer.GetWeight(1), w => rig.Mixer.SetWeight(1, w), 1f, 1f).SetEase(Ease.Linear);

        world.Run(30, Dt);

        // Weight 0.5 against 1: a third of the way, seen in the same frame as the tween step.
        var expected = rig.Mixer.State;
        Assert.Equal(0.5f, rig.Mixer.GetWeight(1), 3);
        Assert.Equal(40f + 40f / 3f, rig.Output.FieldOfView, 2);
        // The first camera sits at the origin and adds nothing to the sum, so the output is the
        // second one's position, noise included, times 0.5 / 1.5. If the mixer ran before the
        // tween or the noise, it would be a frame behind and miss this.
        MathAssert.Near(rig.Children[1].State.Position / 3f, rig.Output.Transform.Position, 1e-4f);
        Assert.Equal(expected.Position, rig.Output.Transform.Position);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var rig = Build((Vector3.Zero, 40f), (new Vector3(3, 1, 0), 60f), (new Vector3(0, 2, 5), 70f));
        foreach (var child in rig.Children)
        {
            child.Noise.PositionAmplitude = new Vector3(0.2f);
            child.Noise.RotationAmplitude = new Vector3(1f);
        }
        rig.Mixer.Weights = [1f, 0.5f, 0f];
        // An endless yoyo keeps the weight changing through all the measured frames; a tween that
        // ended would leave only the idle case to measure.
        Tween.Float(rig.Mixer, () => rig.Mixer.GetWeight(2), w => rig.Mixer.SetWeight(2, w), 1f, 2f)
            .SetLoops(-1, LoopType.Yoyo);

        // Two seconds of warm-up let one-time allocations happen before measuring, and cover the
        // tween's first full leg.
        world.Run(120, Dt);
        var allocated = Allocations.Fewest(() => world.Run(600, Dt));

        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero allocation would mean little if the mixer had never
        // produced a blend.
        Assert.True(rig.Mixer.HasState);
    }
}
