/*
 * Runs a full camera rig with every effect busy and requires that its frames allocate no memory.
 * Three virtual cameras with noise and field of view control are blended by a mixing camera, while
 * a blend tween, a virtual camera shake, a camera shake and a billboard run beside them.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class CameraRigAllocationTests
{
    private sealed class FixedGauge : IGaugeFill
    {
        public float NormalizedFill => 0.6f;
    }

    [Fact]
    public void ARunningRigAllocatesNothingPerFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var rig = new SceneObject("rig");
        var mixer = rig.AddComponent<MixingCamera>();
        mixer.TargetCamera = camera;
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject($"vcam{i}", rig);
            child.Transform.Position = new Vector3(i, 1, -5);
            child.AddComponent<VirtualCamera>().Noise.PositionAmplitude = new Vector3(0.3f);
            child.AddComponent<FovController>().gauge = new FixedGauge();
        }
        mixer.GetChild(1)!.SceneObject.AddComponent<VirtualCamShaking>();
        var switcher = new SceneObject("switcher");
        // Kept inactive while it is set up, so that the controller already has its mixer when it
        // wakes.
        switcher.SetActive(false);
        var controller = switcher.AddComponent<MixingCameraController>();
        controller.mixCam = mixer;
        switcher.SetActive(true);
        var shaker = new SceneObject("shaker").AddComponent<CameraShaking>();
        new SceneObject("label").AddComponent<MyBillboard>();

        // The 1000 second durations far outlast the frames played, so the tween and the shake are
        // still at work while allocations are measured.
        controller.SetCamera(2, 1000f);
        VirtualCamShaking.Instance.ShakeCamera(1000f);
        shaker.EnableShaking();
        // Two seconds of warm-up keep first-use allocations out of the count.
        world.Run(120, 1f / 60f);
        var allocated = Allocations.Fewest(() => world.Run(200, 1f / 60f));

        Assert.Equal(0, allocated);
        // Confirms that the measured frames really included a running tween.
        Assert.True(controller.currentTweens[2]!.IsPlaying);
    }
}
