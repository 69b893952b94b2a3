/*
 * Checks how a panel opens and closes in its combinations of fade and animation: the alpha of its
 * canvas group, when its canvas and animator are on, and whether it lets taps through. Each test
 * builds a panel with the fixture's Panel helper, calls Open and Close, and steps the world by
 * frames. What Close leaves behind depends on the mode: a fade switches the canvas off at its end,
 * an animation alone leaves it on, and with neither it goes off at once.
 */
using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.Tests.Ui.UiFixture;

namespace SnipRun.Game.Tests.Ui;

public sealed class PanelTests
{
    /// <summary>
    /// The "Open" trigger leads from "Closed", which has no clip, to "Opening", whose clip grows
    /// "Window" from half to full size in 0.3 s.
    /// </summary>
    private static AnimationGraph Graph()
    {
        var open = new ClipBuilder("Open").LocalScale("Window", k => k.Key(0f, new Vector3(0.5f)).Key(0.3f, Vector3.One)).Build();
        return new AnimationGraphBuilder()
            .State("Closed")
            .State("Opening", open)
            .Transition("Closed", "Opening", when => when.Trigger("Open"))
            .Build();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void APanelWakesClosedAndAFadingOneTransparentEvenWhenItsCanvasStartsOn(bool useFade, bool enabledOnAwake)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();

        var panel = Panel(world, useFade, useAnim: true, enabledOnAwake, Graph());

        // Waking leaves the canvas as it was set. A fading panel is hidden by its alpha of 0
        // instead, and the animator stays off until the panel opens.
        Assert.Equal(enabledOnAwake, panel.canvas!.Enabled);
        Assert.Equal(useFade ? 0f : 1f, panel.canvasGroup!.Alpha);
        Assert.False(panel.anim!.Enabled);
    }

    [Fact]
    public void AFadingPanelFadesInAndOutOverTwoTenthsAndSwitchesItsCanvasOffOnlyAtTheEnd()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var panel = Panel(world, useFade: true, useAnim: false);
        var group = panel.canvasGroup!;

        panel.Open();
        Assert.True(panel.canvas!.Enabled);
        Step(world, Frames(0.1f));
        var halfway = group.Alpha;
        Step(world, Frames(0.1f));
        Assert.Equal(1f, group.Alpha);

        panel.Close();
        // Stops one frame short of the 0.2 s fade. The canvas must still be on here and go off
        // with the last step, or the fade would be cut short.
        Step(world, Frames(0.2f) - 1);
        var beforeEnd = (group.Alpha, panel.canvas.Enabled);
        Step(world, 1);

        Assert.InRange(halfway, 0.01f, 0.99f);
        Assert.True(beforeEnd.Alpha > 0f && beforeEnd.Enabled);
        Assert.Equal(0f, group.Alpha);
        Assert.False(panel.canvas.Enabled);
    }

    [Theory]
    [InlineData(false, true, true)] // animation only: the canvas stays on
    [InlineData(false, false, false)] // neither: off at once
    [InlineData(true, true, true)] // a fade keeps it on until it ends
    public void RightAfterCloseTheCanvasIs(bool useFade, bool useAnim, bool enabled)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var panel = Panel(world, useFade, useAnim, graph: useAnim ? Graph() : null);
        panel.Open();
        // Long enough for the 0.2 s fade and the 0.3 s clip to finish, so Close starts from a
        // fully open panel.
        Step(world, Frames(0.3f));

        panel.Close();
        Step(world, 1);

        Assert.Equal(enabled, panel.canvas!.Enabled);
    }

    [Fact]
    public void OpeningPlaysTheAnimationFromItsInitialPose()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var panel = Panel(world, useFade: false, useAnim: true, graph: Graph());

        panel.Open();
        Step(world, 1);

        Assert.True(panel.anim!.Enabled);
        // One step after Open, the trigger has already taken the graph out of "Closed".
        Assert.True(panel.anim.IsInState("Opening"));
    }

    [Fact]
    public void OpeningDuringAFadeOutKeepsThePanelOn()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var panel = Panel(world, useFade: true, useAnim: false);
        panel.Open();
        Step(world, Frames(0.2f));

        panel.Close();
        Step(world, 2);
        panel.Open();
        // Twice the length of a fade, so if the end of the interrupted fade-out could still switch
        // the canvas off, it would have done so by now.
        Step(world, Frames(0.4f));

        Assert.True(panel.canvas!.Enabled);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
    }

    [Fact]
    public void AClosingPanelTakesNoMoreTapsWhileItFadesOut()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var panel = Panel(world, useFade: true, useAnim: false);
        var button = Button(panel.SceneObject, 100, 100, 200, 100, data: null);
        var log = Record(button);
        // The button closes its own panel, so the first tap starts the fade that the second one
        // falls into.
        button.onClickEvent.AddListener(panel.Close);
        var script = Script(world);
        panel.Open();
        Step(world, Frames(0.2f));

        // Tap, then tap again while the panel is still fading away.
        script.Tap(new Vector2(150, 150)).Tap(new Vector2(150, 150));
        Play(world, script);

        Assert.Equal(["down", "up", "click"], log);
        Assert.True(panel.canvas!.Enabled);
        // The scope closes at once while the canvas stays on for the fade. The panel still covers
        // the pointer, so the second tap is swallowed and does not reach whatever lies below.
        Assert.False(panel.Scope!.IsOpen);
        Assert.True(world.Ui.IsPointerOverUi());
    }

    [Fact]
    public void AClosedAnimatedPanelWhoseCanvasStaysOnLetsThePointerThrough()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var below = Canvas(world, "below");
        // Covers the point tapped below, so its log shows whether the pointer got past the closed
        // panel.
        var under = Button(below.SceneObject, 0, 0, 1000, 1000, data: null);
        var log = Record(under);
        var panel = Panel(world, useFade: false, useAnim: true, graph: Graph());
        var script = Script(world);
        panel.Open();
        Step(world, 1);

        panel.Close();
        script.Tap(new Vector2(500, 500));
        Play(world, script);

        Assert.True(panel.canvas!.Enabled);
        // Unlike a panel that is fading out, one closed with animation alone must not hold the
        // pointer: its canvas stays on, and would otherwise block everything beneath it.
        Assert.Equal(["down", "up", "click"], log);
    }
}
