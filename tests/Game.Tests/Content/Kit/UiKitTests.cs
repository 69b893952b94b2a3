/*
 * Opens a small menu made by the UI kit and steps its animations by hand, reading scales, alpha
 * and screen rectangles along the way. Menu builds the panel with one main and one plain button,
 * and enters the world's scope only while building. Each test that uses it therefore enters the
 * scope again, opens the panel and disposes the world itself. The last test checks the overshoot
 * calculation without a world.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content.Kit;

public sealed class UiKitTests
{
    /// <summary>
    /// At 0.01 s a step, frame counts read as hundredths of a second: 8 frames are 0.08 s and 500
    /// are 5 s.
    /// </summary>
    private const float Frame = 0.01f;

    private static float Scale(ButtonHolding button) => button.Transform.LocalScale.X;

    private static (World World, UiKit Kit, KitPanel Menu, ButtonHolding Main, ButtonHolding Other) Menu(int width = 540, int height = 960)
    {
        var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        world.Ui.SetScreenSize(width, height);
        var kit = UiKit.Of(world);
        var menu = kit.Panel(world, "Menu", new Vector2(860f, 900f));
        var main = kit.Button(menu.Window, "Play", new Vector2(600f, 160f), new Vector2(0f, 40f), main: true);
        var other = kit.Button(menu.Window, "Close", new Vector2(600f, 160f), new Vector2(0f, -170f));
        return (world, kit, menu, main, other);
    }

    [Fact]
    public void APressSquashesTo092AndTheReleasePopsTo105BeforeSettling()
    {
        var (world, _, menu, _, button) = Menu();
        // Declared before the scope, so it is disposed after it: the scope is left first, then the
        // world goes.
        using var _w = world;
        using var scope = world.Enter();
        menu.Panel.Open();

        button.Down();
        world.Run(8, Frame);
        var pressed = Scale(button);
        button.Up();
        var peak = 0f;
        // The pop and the settling must both fit in these 15 frames, 0.15 s, since the scale is
        // checked against 1 right after.
        for (var i = 0; i < 15; i++)
        {
            world.Step(Frame);
            peak = MathF.Max(peak, Scale(button));
        }

        Assert.Equal(UiStyle.PressedScale, pressed, 3);
        // The scale is sampled every 0.01 s, so the true peak can fall between two samples. That
        // is why the range reaches further below the peak than above it.
        Assert.InRange(peak, UiStyle.ReleasePeak - 0.005f, UiStyle.ReleasePeak + 0.002f);
        Assert.Equal(1f, Scale(button), 4);
    }

    [Fact]
    public void OnlyTheMainCallToActionPulsesAndItSwellsGentlyFromItsRestScale()
    {
        var (world, _, menu, main, other) = Menu();
        using var _w = world;
        using var scope = world.Enter();
        menu.Panel.Open();
        // The lows start at the largest float and the highs at zero, so the first sample replaces
        // them.
        float mainLow = float.MaxValue, mainHigh = 0f, otherLow = float.MaxValue, otherHigh = 0f;

        for (var i = 0; i < 500; i++)
        {
            world.Step(Frame);
            mainLow = MathF.Min(mainLow, Scale(main));
            mainHigh = MathF.Max(mainHigh, Scale(main));
            otherLow = MathF.Min(otherLow, Scale(other));
            otherHigh = MathF.Max(otherHigh, Scale(other));
        }

        Assert.Equal(1f, mainLow, 3);
        Assert.Equal(UiStyle.PulsePeak, mainHigh, 3);
        // Compared exactly, unlike the main button: the plain one may not move at all in 5 s.
        Assert.Equal((1f, 1f), (otherLow, otherHigh));
    }

    [Fact]
    public void APanelFadesAndGrowsOpenThenShrinksAwayAndSwitchesOff()
    {
        var (world, _, menu, _, _) = Menu();
        using var _w = world;
        using var scope = world.Enter();
        var window = menu.Window.Transform;

        menu.Panel.Open();
        world.Step(Frame);
        // Copied into a tuple now, because the window and canvas group go on changing as the world
        // runs.
        var opening = (window.LocalScale.X, menu.Panel.canvasGroup!.Alpha);
        world.Run(30, Frame);
        var open = (window.LocalScale.X, menu.Panel.canvasGroup.Alpha, menu.Scope.IsOpen);
        menu.Panel.Close();
        world.Run(25, Frame);

        // One frame in, the window must have started from its small scale without having jumped to
        // full size.
        Assert.InRange(opening.X, UiStyle.OpenFromScale, 0.95f);
        Assert.InRange(opening.Alpha, 0.01f, 0.2f);
        Assert.Equal((1f, 1f, true), open);
        // The window keeps its shrunken scale after closing; it is the canvas being switched off
        // that hides it.
        Assert.Equal(UiStyle.CloseToScale, window.LocalScale.X, 3);
        Assert.False(menu.Panel.canvas!.Enabled);
        Assert.False(menu.Scope.IsOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void AtAnyWindowSizeThePanelAndItsButtonsFitInsideTheWindow(int width, int height)
    {
        var (world, _, menu, main, other) = Menu(width, height);
        using var _w = world;
        using var scope = world.Enter();
        menu.Panel.Open();
        // The opening animation scales the window, so it is measured only after 0.4 s, when it is
        // at full size.
        world.Run(40, Frame);
        var screen = new UiRect(0f, 0f, width, height);

        var window = menu.Window.GetComponent<RectTransform>()!.ScreenRect;

        Assert.True(Inside(window, screen), $"window {window} on {width}x{height}");
        Assert.True(Inside(main.GetComponent<RectTransform>()!.ScreenRect, window));
        Assert.True(Inside(other.GetComponent<RectTransform>()!.ScreenRect, window));
        // The portrait sheet it is laid out on is fitted inside the window.
        var scale = MathF.Min(width / 1080f, height / 1920f);
        // At 1280x720 the scale is min(1.185, 0.375) = 0.375, so the window is 322.5 by 337.5. At
        // 540x960 it is 0.5, giving 430 by 450.
        Assert.Equal(860f * scale, window.Width, 1);
        Assert.Equal(900f * scale, window.Height, 1);
    }

    /// <summary>
    /// Touching edges count as inside, and 0.01 of slack absorbs float rounding.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    [Fact]
    public void TheOvershootOfTheReleaseIsSolvedFromThePeak()
    {
        // The standard Back ease swings about 10% of its travel.
        Assert.Equal(1.70158f, UiKit.BackOvershootFor(0.1f), 2);
        // With no swing past the target asked for, the solved overshoot must come out as zero.
        Assert.Equal(0f, UiKit.BackOvershootFor(0f), 3);
    }
}
