/*
 * Tests switching between the child cameras of a mixer by fading their weights. The helper builds
 * a mixer with three children and a switcher that selects its awake camera as soon as it is
 * activated, leaving weights such as 1, 0, 0. Tests then request a camera, step the world so that
 * the tweens advance, and compare all three weights. Most steps last 0.25 s, which floats hold
 * exactly, so the weights can be compared without a tolerance.
 */
using System.Numerics;
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Tests.Feedback;

public sealed class MixingCameraControllerTests
{
    /// <summary>A rig of three child cameras at x = 0, 10, 20, and a switcher woken with <paramref name="configure"/> applied.</summary>
    private static (MixingCamera Mixer, MixingCameraController Switcher, Camera Output) Build(
        Action<MixingCameraController>? configure = null)
    {
        var rig = new SceneObject("rig");
        var mixer = rig.AddComponent<MixingCamera>();
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject($"vcam{i}", rig);
            child.Transform.Position = new Vector3(10 * i, 0, 0);
            child.AddComponent<VirtualCamera>();
        }
        mixer.TargetCamera = new SceneObject("camera").AddComponent<Camera>();

        var host = new SceneObject("switcher");
        // The switcher picks its camera on waking, so the mixer and the caller's settings must be
        // assigned while the host is inactive.
        host.SetActive(false);
        var switcher = host.AddComponent<MixingCameraController>();
        switcher.mixCam = mixer;
        configure?.Invoke(switcher);
        host.SetActive(true);
        return (mixer, switcher, mixer.TargetCamera);
    }

    private static float[] Weights(MixingCamera mixer) => [mixer.GetWeight(0), mixer.GetWeight(1), mixer.GetWeight(2)];

    /// <summary>
    /// A non-zero index is used as it stands, while 0 is replaced by the game camera's index; the
    /// middle row therefore wakes on child 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 0f, 0f, 1f })]
    [InlineData(0, 1, new[] { 0f, 1f, 0f })] // the awake index goes through the game-camera mapping too
    [InlineData(0, 0, new[] { 1f, 0f, 0f })]
    public void WakesOnItsAwakeCameraAtOnce(int awakeIndex, int gameIndex, float[] expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, _) = Build(s =>
        {
            s.awakeCamIndex = awakeIndex;
            s.gameCameraIndex = gameIndex;
            // A long duration shows that waking ignores it: the weights are checked before any
            // time has passed.
            s.changeDuration = 5f;
        });

        Assert.Equal(expected, Weights(mixer));
        Assert.Same(switcher, MixingCameraController.Instance);
        // One tween is kept per child camera, including those whose weight stays at 0.
        Assert.Equal(3, switcher.currentTweens.Count);
    }

    [Theory]
    [InlineData(0, 2, new[] { 0f, 0f, 1f })] // index 0 means the game camera
    [InlineData(0, 0, new[] { 1f, 0f, 0f })]
    [InlineData(1, 2, new[] { 0f, 1f, 0f })]
    [InlineData(3, 0, new[] { 0f, 0f, 0f })] // past the last child: everything fades out
    [InlineData(-1, 0, new[] { 0f, 0f, 0f })]
    public void SelectsTheChildByIndex(int index, int gameIndex, float[] expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, _) = Build(s => s.gameCameraIndex = gameIndex);
        // Starting from child 1 makes the rows that end on child 0 or on no child a visible change
        // from 0, 1, 0.
        switcher.SetCamera(1, 0f);

        switcher.SetCamera(index, 0.5f);
        // The 0.75 s run outlasts the 0.5 s fade, so only final weights are compared.
        world.Run(3, 0.25f);

        Assert.Equal(expected, Weights(mixer));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void CrossFadesOverTheDurationWithTheEase(Ease ease, float halfway)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, output) = Build();

        switcher.SetCamera(2, 1f, ease);
        // Half the duration has passed. With InQuad the eased progress is 0.5 × 0.5 = 0.25, giving
        // weights 0.75, 0 and 0.25.
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 1f - halfway, 0f, halfway }, Weights(mixer));

        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0f, 0f, 1f }, Weights(mixer));
        Assert.Equal(new Vector3(20, 0, 0), output.Transform.Position);
    }

    [Fact]
    public void ShortOverloadsUseTheDesignerDurationAndEase()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, _) = Build(s => s.easeType = Ease.Linear);
        switcher.SetChangeDuration(1f);

        switcher.SetCamera(1);
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0.5f, 0.5f, 0f }, Weights(mixer));

        // Only the duration is overridden here, and the linear ease still comes from the field.
        // After 0.5 s of 2 s a quarter of the way is done: 0.5 × 0.75 = 0.375 for the old cameras
        // and 0.25 for the new one.
        switcher.SetCamera(2, 2f);
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0.375f, 0.375f, 0.25f }, Weights(mixer));
    }

    [Fact]
    public void ASwitchReplacesTheRunningOneFromTheWeightsReachedSoFar()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, _) = Build(s => s.easeType = Ease.Linear);

        // Two requests in one frame: only the second one plays.
        switcher.SetCamera(1, 1f);
        switcher.SetCamera(2, 1f);
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0.5f, 0f, 0.5f }, Weights(mixer));

        // The new fade starts from 0.5, 0, 0.5 rather than from a full camera, so halfway through
        // both outgoing weights have halved to 0.25.
        switcher.SetCamera(1, 1f);
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.25f }, Weights(mixer));
        world.Run(2, 0.25f);
        Assert.Equal(new[] { 0f, 1f, 0f }, Weights(mixer));
        Assert.All(switcher.currentTweens, t => Assert.False(t!.IsActive));
    }

    [Fact]
    public void ADisabledSwitcherIgnoresRequests()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (mixer, switcher, _) = Build();
        switcher.Enabled = false;

        // A zero duration would show an accepted request at once, and the step after it also rules
        // out a delayed one.
        switcher.SetCamera(2, 0f);
        world.Step(0.25f);

        Assert.Equal(new[] { 1f, 0f, 0f }, Weights(mixer));
    }
}
