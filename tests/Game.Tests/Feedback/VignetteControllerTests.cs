/*
 * Tests how a screen-edge image fades between an active and an inactive colour. Activating takes
 * 0.5 s and deactivating 1 s, and each switch kills the tweens already running on the image and
 * starts from its current colour. Build sets up the controller, and the tests then count steps of
 * 0.05 s to pin down when a fade ends.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class VignetteControllerTests
{
    private static readonly Color Warm = new(1f, 0.5f, 0.1f, 0.8f);
    private static readonly Color Off = new(0.2f, 0.2f, 1f, 0.1f);
    private const float Dt = 0.05f;

    private static VignetteController Build(World world)
    {
        var obj = world.CreateObject("edge");
        // The object stays inactive until the fields are set, so the controller finds its image
        // when it starts and can clear the alpha.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.3f, 0.6f, 0.9f, 1f);
        var vignette = obj.AddComponent<VignetteController>();
        vignette.image = image;
        vignette.activeColor = Warm;
        vignette.inactiveColor = Off;
        obj.SetActive(true);
        return vignette;
    }

    [Fact]
    public void StartsClearKeepingItsColour()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var vignette = Build(world);

        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 0f), vignette.image!.Color);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void TheSignalFadesToItsColourInItsTime(bool state, float seconds)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var vignette = Build(world);
        var target = state ? Warm : Off;
        // Gives 10 steps for 0.5 s and 20 for 1 s; rounding keeps a quotient just under a whole
        // number from losing a step.
        var steps = (int)MathF.Round(seconds / Dt);

        vignette.Trigger(state);
        world.Run(steps - 1, Dt);
        Assert.NotEqual(target, vignette.image!.Color);
        world.Step(Dt);
        Assert.Equal(target, vignette.image.Color);
    }

    [Fact]
    public void DeactivatingRightAfterActivatingKillsTheActivationAndEndsOffAfterASecond()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var vignette = Build(world);
        var image = vignette.image!;
        // An unrelated 5 s tween on the same image, which shows that a switch kills by target and
        // not just its own fades.
        var other = Tween.Float(image, () => 0f, _ => { }, 1f, 5f);

        vignette.Activate();
        vignette.Deactivate();
        Assert.False(other.IsActive);
        Assert.Equal(1, world.Tweens.Count);

        var warmest = 0f;
        // 19 steps stop one short of the full second. Red starts at 0.3 and heads for 0.2, so any
        // activation towards 1 would show up.
        for (var i = 0; i < 19; i++)
        {
            world.Step(Dt);
            warmest = MathF.Max(warmest, image.Color.R);
        }
        Assert.True(warmest < 0.3f, "the activation never ran");
        world.Step(Dt);
        Assert.Equal(Off, image.Color);
        world.Run(20, Dt);
        Assert.Equal(Off, image.Color);
    }

    [Fact]
    public void ALateSwitchFadesFromWhereTheEarlierOneWasCut()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var vignette = Build(world);
        var image = vignette.image!;
        vignette.Activate();
        world.Run(20, Dt);
        Assert.Equal(Warm, image.Color);

        vignette.Deactivate();
        // Cuts the 1 s fade after 0.2 s; the way back then takes the full 0.5 s, as 1 + 9 steps.
        world.Run(4, Dt);
        var cut = image.Color;
        vignette.Activate();
        world.Step(Dt);
        Assert.True(image.Color.A > cut.A, "heading back to the active colour from where it was");
        world.Run(9, Dt);
        Assert.Equal(Warm, image.Color);
    }
}
