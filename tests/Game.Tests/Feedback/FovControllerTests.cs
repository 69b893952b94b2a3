/*
 * Tests a field of view that widens with a gauge and with fury mode, easing toward its target each
 * frame. The helper builds a rig with a lens resting at 50 degrees, and tests change the fill or
 * the fury flag, step the world, then compare target and lens.
 */
using SnipRun.Engine.Cameras;
using SnipRun.Engine.Core;
using SnipRun.Game.Feedback;

namespace SnipRun.Game.Tests.Feedback;

public sealed class FovControllerTests
{
    private sealed class FakeGauge : IGaugeFill
    {
        public float NormalizedFill { get; set; }
    }

    /// <summary>The rig built in one go, as a scene builds it: the lens on a child, found when the rig wakes.</summary>
    private static (FovController Fov, VirtualCamera Lens, FakeGauge Gauge) Build(World world)
    {
        // Activation is held until this method returns, so the controller wakes only after the
        // child lens exists and has its 50 degrees; waking earlier would miss both.
        using var hold = world.HoldActivation();
        var rig = new SceneObject("fov");
        var fov = rig.AddComponent<FovController>();
        var gauge = new FakeGauge();
        fov.gauge = gauge;
        var lens = new SceneObject("vcam", rig).AddComponent<VirtualCamera>();
        lens.FieldOfView = 50f;
        return (fov, lens, gauge);
    }

    [Fact]
    public void FindsTheLensBelowItAndStartsFromIt()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (fov, lens, _) = Build(world);

        Assert.Same(lens, fov.virtualCam);
        Assert.Equal(50f, fov.initialFov);
        Assert.Equal(50f, fov.targetFov);
    }

    /// <summary>
    /// Full gauge and fury add 15 degrees each to the resting 50: half a gauge gives 57.5, and both
    /// together give 80.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 50f)]
    [InlineData(0.5f, false, 57.5f)]
    [InlineData(1f, false, 65f)]
    [InlineData(3f, false, 65f)] // the gauge factor is clamped
    [InlineData(0f, true, 65f)]
    [InlineData(1f, true, 80f)]
    public void WidensWithTheGaugeAndMoreInFury(float fill, bool fury, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (fov, lens, gauge) = Build(world);
        gauge.NormalizedFill = fill;
        fov.FuryModeTrigger(fury);

        // Ten seconds let the easing settle; the lens only approaches its target, hence the looser
        // tolerance of two decimals below.
        world.Run(600, 1f / 60f);

        Assert.Equal(expected, fov.targetFov, 4);
        Assert.Equal(expected, lens.FieldOfView, 2);
    }

    [Fact]
    public void EasesTowardTheTargetAndBackToRest()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (fov, lens, gauge) = Build(world);
        gauge.NormalizedFill = 1f;
        fov.FuryModeTrigger(true);

        // One 0.1 s frame covers 30% of the way: 50 + 30 × 0.3.
        world.Step(0.1f);
        Assert.Equal(59f, lens.FieldOfView, 4);

        // Settling wide first makes the return a real movement, and shows that the resting value
        // was not overwritten on the way.
        world.Run(600, 1f / 60f);
        gauge.NormalizedFill = 0f;
        fov.FuryModeTrigger(false);
        world.Run(600, 1f / 60f);
        Assert.Equal(50f, lens.FieldOfView, 2);
    }
}
