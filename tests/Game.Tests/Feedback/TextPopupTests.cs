/*
 * Follows a text pop-up from hidden through shown to faded, stepping a quiet world in frames of
 * 0.05 s. Show starts two tweens: an elastic scale-up of 0.5 s and a fade that takes the second
 * after it. The tests read scale, label alpha and the world's tween count to see how far these
 * have run.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Feedback;

public sealed class TextPopupTests
{
    private const float Dt = 0.05f;

    private static DiegeticFeedback_Text Popup(World world)
    {
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        return FeedbackKit.PopupPool(world, canvas, poolCount: 1).feedbacks[0] as DiegeticFeedback_Text
            ?? throw new InvalidOperationException("the kit's pool holds text pop-ups");
    }

    [Fact]
    public void IsInvisibleUntilShown()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var popup = Popup(world);
        world.Run(5, Dt);

        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
    }

    [Fact]
    public void SpringsToFullSizeInHalfASecondThenFadesOutOverTheNextSecond()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var popup = Popup(world);
        var text = popup.textGUI!;
        // Alpha is cleared first, so reading 1 after Show proves that Show itself makes the label
        // opaque again.
        text.Color = text.Color.WithAlpha(0f);
        popup.optionalText = "SNIP!";

        popup.Show();
        Assert.Equal("SNIP!", text.Value);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        var largest = 0f;
        // Ten steps of 0.05 s cover the 0.5 s spring, during which the fade must not have begun.
        for (var t = 0; t < 10; t++)
        {
            world.Step(Dt);
            largest = MathF.Max(largest, popup.Transform.LocalScale.X);
            Assert.Equal(1f, text.Color.A);
        }
        Assert.True(largest > 1f, $"the elastic ease overshoots (largest scale {largest})");
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        world.Run(10, Dt);
        Assert.True(text.Color.A is > 0f and < 1f, $"alpha {text.Color.A} halfway through the fade");
        world.Run(10, Dt);
        Assert.Equal(0f, text.Color.A);
        // The fade keeps the label's own colour.
        Assert.Equal(FeedbackKit.PopupColor.Rgb, text.Color.Rgb);
    }

    [Fact]
    public void AShowOverARunningOneOverlapsItsTweensAndRunOutTweensAreReplayed()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var popup = Popup(world);

        popup.Show();
        world.Run(5, Dt);
        popup.Show();
        // The second Show comes 0.25 s into the first and does not cancel it, so two pairs of
        // tweens run side by side.
        Assert.Equal(4, world.Tweens.Count);
        // Two seconds outlast the 1.5 s that the later pair needs.
        world.Run(40, Dt);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0f, popup.textGUI!.Color.A);

        popup.Show();
        Assert.Equal(2, world.Tweens.Count);
        world.Run(10, Dt);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }
}
