/*
 * Plays pointer and Submit input against buttons and checks the events they raise, the scale they
 * animate to and whether they still catch the pointer. Scene builds a world with a single button
 * and returns it with its event log and its input script; a test queues gestures on the script,
 * advances the world with Step or Play, and compares the log, which keeps "down", "up" and "click"
 * in the order raised. Tests about scale count in frames, with Frames turning seconds into steps.
 * The tests with two buttons build their own canvas, because they check that a frame runs a single
 * action.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;
using static SnipRun.Game.Tests.Ui.UiFixture;

namespace SnipRun.Game.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>
    /// Inside the button that Scene places at (100, 100) with size 200 by 100, with room for an 80
    /// pixel move to the right that stays on it.
    /// </summary>
    private static readonly Vector2 On = new(150, 150);

    /// <summary>A pulse that rises from the curve's 0 to 1 at half time and falls back.</summary>
    private static readonly Curve Bump = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>
    /// Sets only the loop and its curve. The timed tests rest on the asset's defaults: a strength
    /// of 1.1 and a pulse that lasts one second after an interval of one second.
    /// </summary>
    private static ButtonAnimations Data(bool loop = true, Curve? curve = null)
    {
        var data = DataAsset.Create<ButtonAnimations>("feel");
        data.loopAnim = loop;
        data.loopCurve = curve ?? Bump;
        return data;
    }

    /// <summary>
    /// The world passes to the caller, who must dispose it. The scope entered here ends on return,
    /// so each test enters the world again.
    /// </summary>
    private static (World World, ButtonHolding Button, List<string> Log, ScriptedInputSource Script) Scene(
        ButtonAnimations? data, Action<ButtonHolding>? setup = null)
    {
        var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        var button = Button(canvas.SceneObject, 100, 100, 200, 100, data, setup);
        return (world, button, Record(button), Script(world));
    }

    private static float Scale(ButtonHolding button) => button.target!.LocalScale.X;

    [Fact]
    public void ADefaultButtonGrowsToItsStrengthInATenthAndComesBackInATenthThenPulsesAgain()
    {
        var (world, button, log, script) = Scene(Data());
        using var _ = world;
        using var scope = world.Enter();
        // The press takes one frame and the wait the rest of a tenth, so the release falls on the
        // very frame after `pressed` is read below.
        script.Press(On).Wait(Frames(0.1f) - 1).Release().Wait(Frames(0.1f) - 1);

        Step(world, 1);
        var pressedAfterOneFrame = Scale(button);
        Step(world, Frames(0.1f) - 1);
        var pressed = Scale(button);
        Step(world, 1);
        var releasing = Scale(button);
        Step(world, Frames(0.1f) - 1);

        // Strictly between rest and full strength: the scale eases over the tenth and does not
        // jump.
        Assert.InRange(pressedAfterOneFrame, 1.001f, 1.099f);
        Assert.Equal(1.1f, pressed, 4);
        Assert.InRange(releasing, 1.001f, 1.099f);
        Assert.Equal(1f, Scale(button), 4);
        Assert.Equal(["down", "up", "click"], log);
        // The pulse is back: it rests at the scale over the strength until its interval is up, then swells.
        Step(world, Frames(1f) + Frames(0.5f));
        // One second of interval and half a second of pulse bring Bump to its peak of 1, which is
        // the full strength of 1.1.
        Assert.Equal(1.1f, Scale(button), 3);
    }

    /// <summary>
    /// With a strength of 1.25, Decrease goes to 1 / 1.25 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(ScaleWay.Increase, 1.25f)]
    [InlineData(ScaleWay.Decrease, 0.8f)]
    public void APressScalesByTheStrengthOrItsInverse(ScaleWay way, float expected)
    {
        var data = Data(loop: false);
        data.animStrength = 1.25f;
        data.scaleWay = way;
        var (world, button, _, _) = Scene(data);
        using var _w = world;
        using var scope = world.Enter();

        button.Down();
        // Twice the tenth that the growth takes, so the final scale is read; looping is off and no
        // pulse can disturb it.
        Step(world, Frames(0.2f));

        Assert.Equal(expected, Scale(button), 4);
    }

    [Fact]
    public void PressingTwiceWithoutAReleaseRaisesDownTwiceButAnimatesOnce()
    {
        var (world, button, log, _) = Scene(Data(loop: false));
        using var _w = world;
        using var scope = world.Enter();

        button.Down();
        var first = button.currentTween;
        Step(world, 2);
        button.Down();

        Assert.Equal(["down", "down"], log);
        // The same tween object shows that the second press neither restarted nor replaced the
        // running animation.
        Assert.Same(first, button.currentTween);
        Assert.True(button.alreadyDown);
    }

    [Fact]
    public void ThePointerLeavingAHeldButtonReleasesIt()
    {
        var (world, button, log, script) = Scene(Data(loop: false));
        using var _w = world;
        using var scope = world.Enter();
        script.Press(On).Drag(new Vector2(600, 600)).Release();

        Play(world, script);

        // Leaving raises "up" without "click", and lifting the pointer outside afterwards adds
        // nothing.
        Assert.Equal(["down", "up"], log);
        Assert.False(button.alreadyDown);
    }

    /// <summary>
    /// One pixel on either side of the limit. The longer drag ends at x = 201, well within the
    /// button, so distance alone causes the release.
    /// </summary>
    [Theory]
    [InlineData(49f, false)]
    [InlineData(51f, true)]
    public void AButtonInAScrollViewLetsGoOnceThePointerDragsPastFiftyPixels(float distance, bool released)
    {
        var (world, button, log, script) = Scene(Data(loop: false), b => b.onScrollRect = true);
        using var _w = world;
        using var scope = world.Enter();
        // A straight drag along the button, so the pointer never leaves it.
        script.Press(On).Drag(On + new Vector2(distance, 0f), frames: 3);

        Play(world, script);

        Assert.Equal(released ? ["down", "up"] : ["down"], log);
        Assert.Equal(!released, button.alreadyDown);
        // When it lets go, the button also stops being a raycast target, so it no longer catches
        // the pointer for the rest of the drag.
        Assert.Equal(!released, button.image!.RaycastTarget);
    }

    [Fact]
    public void AfterADragAwayTheButtonCatchesThePointerAgainOnceItLifts_AndAPlainReleaseEndsTheWatch()
    {
        var (world, button, log, script) = Scene(Data(loop: false), b => b.onScrollRect = true);
        using var _w = world;
        using var scope = world.Enter();
        // The first gesture drags 60 pixels and lifts, which should restore the raycast target so
        // that the tap lands. The move after the tap goes 80 pixels, past the limit, but the watch
        // ended with the release and must not let go a second time.
        script.Press(On).Drag(On + new Vector2(60f, 0f), frames: 2).Release()
            .Wait().Tap(On).MoveTo(On + new Vector2(80f, 0f)).Wait();

        Play(world, script);

        Assert.True(button.image!.RaycastTarget);
        Assert.Equal(["down", "up", "down", "up", "click"], log);
    }

    [Fact]
    public void WithBlockingASecondTapWithinTheDelayIsNotReceived()
    {
        var (world, button, log, script) = Scene(Data(loop: false), b =>
        {
            b.blockRaycastingAfterClick = true;
            b.blockingDelay = 0.5f;
        });
        using var _w = world;
        using var scope = world.Enter();
        // The second tap comes about 0.25 s after the first, inside the 0.5 s block, and the third
        // at about 0.75 s, beyond it. The log therefore holds two taps out of three.
        script.Tap(On).Wait(Frames(0.25f)).Tap(On).Wait(Frames(0.5f)).Tap(On);

        Play(world, script);

        Assert.Equal(["down", "up", "click", "down", "up", "click"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAButtonWhoseDataLoopsPulses(bool loop)
    {
        var (world, button, _, _) = Scene(Data(loop));
        using var _w = world;
        using var scope = world.Enter();
        var seen = new HashSet<float>();

        for (var i = 0; i < Frames(3f); i++)
        {
            Step(world, 1);
            // Rounded so that float noise in the resting scale does not add values to the set.
            seen.Add(MathF.Round(Scale(button), 3));
        }

        if (loop)
        {
            // It rests at 1 / 1.1, swells to 1.1 at the middle of each pulse, every interval + duration seconds.
            Assert.Contains(MathF.Round(1f / 1.1f, 3), seen);
            Assert.Contains(1.1f, seen);
        }
        else
        {
            // The untouched button holds exactly one scale for all three seconds, a span in which
            // a looping one would peak at 1.5 s.
            Assert.Equal([1f], seen);
        }
    }

    [Fact]
    public void ThePulseComesBackEveryIntervalPlusDuration()
    {
        var (world, button, _, _) = Scene(Data());
        using var _w = world;
        using var scope = world.Enter();

        var samples = new float[Frames(6f)];
        for (var i = 0; i < samples.Length; i++)
        {
            Step(world, 1);
            samples[i] = Scale(button);
        }

        // One second of interval plus one of pulse. Sample i is taken after i + 1 steps, hence the
        // - 1 when a time is turned into an index.
        var period = Frames(2f);
        // Peaks at 1.5 s, 3.5 s and 5.5 s.
        Assert.Equal(1.1f, samples[Frames(1.5f) - 1], 3);
        Assert.Equal(1.1f, samples[Frames(1.5f) - 1 + period], 3);
        Assert.Equal(1.1f, samples[Frames(1.5f) - 1 + 2 * period], 3);
        // The scale stays between its rest of 1 / 1.1 and its peak of 1.1, with a little room for
        // rounding.
        Assert.All(samples, s => Assert.InRange(s, 1f / 1.1f - 1e-4f, 1.1f + 1e-4f));
    }

    [Fact]
    public void ADisabledMidPressButtonReleasesCleanly()
    {
        var (world, button, log, script) = Scene(Data(), b =>
        {
            b.blockRaycastingAfterClick = true;
            // Longer than the whole test, so the block can't run out by itself and only the
            // disabling can lift it.
            b.blockingDelay = 10f;
        });
        using var _w = world;
        using var scope = world.Enter();
        script.Press(On).Wait(2);
        Play(world, script);

        // Disabled while held: back to its rest scale, not held, nothing tweening; the release that follows is not its.
        button.Enabled = false;
        // Read without a step in between, so the reset has to happen within the disabling itself.
        // The scale is 1, not the pulse's resting 1 / 1.1.
        var afterDisable = (Scale(button), button.alreadyDown, world.Tweens.IsTweening(button.target!));
        script.Release().Wait();
        Play(world, script);
        Assert.Equal((1f, false, false), afterDisable);
        Assert.Equal(["down"], log);

        // Disabled while blocked after a tap: it does not come back deaf.
        button.Enabled = true;
        // Enabling starts the pulse again, without waiting for a press.
        Assert.True(world.Tweens.IsTweening(button.target!));
        script.Tap(On);
        Play(world, script);
        Assert.False(button.image!.RaycastTarget);
        button.Enabled = false;
        button.Enabled = true;
        script.Tap(On);
        Play(world, script);

        // The first "down" belongs to the press cut short by disabling and has no "up"; two
        // complete taps follow.
        Assert.Equal(["down", "down", "up", "click", "down", "up", "click"], log);
    }

    [Fact]
    public void TwoButtonsPressedInOneFrameRunOneAction()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        var left = Record(Button(canvas.SceneObject, 100, 100, 200, 100, data: null));
        var right = Record(Button(canvas.SceneObject, 600, 100, 200, 100, data: null));
        world.Step(Frame);

        // Two pointers tap two buttons within the same frame.
        foreach (var sample in new[] { PointerSample.Down(On, 0), PointerSample.Down(new Vector2(650, 150), 1) })
            world.Ui.Process(sample);
        // Puts presses and releases in different frames, while both releases below share one.
        world.Step(Frame);
        foreach (var sample in new[] { PointerSample.Up(On, 0), PointerSample.Up(new Vector2(650, 150), 1) })
            world.Ui.Process(sample);

        // Pointer 0 is processed first and takes the frame's action. The other button still gets
        // its "up", so it is not left held, but no "click".
        Assert.Equal(["down", "up", "click"], left);
        Assert.Equal(["down", "up"], right);
    }

    [Fact]
    public void SubmitOnTheFocusedButtonPressesItLikeThePointerButOnlyOneOfTwoActionsInAFrameRuns()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var canvas = Canvas(world);
        canvas.SceneObject.AddComponent<FocusScope>().IsOpen = true;
        var focused = Button(canvas.SceneObject, 600, 100, 200, 100, Data(loop: false));
        var other = Button(canvas.SceneObject, 100, 100, 200, 100, data: null);
        var focusedLog = Record(focused);
        var otherLog = Record(other);
        world.Ui.Focus.SetFocus(focused);
        // Submit held over the pointer's press; both come up in the same frame.
        Script(world).HoldButton(ButtonNames.Submit).Press(On).Wait(Frames(0.1f)).ReleaseButton(ButtonNames.Submit).Release().Wait();

        world.Run(2, Frame);
        // Taken while Submit is still held, to show that a press through focus animates like one
        // by the pointer.
        var held = (focused.alreadyDown, Scale(focused));
        world.Run(Frames(0.1f) + 2, Frame);

        Assert.True(held.alreadyDown);
        Assert.True(held.Item2 > 1f);
        // The pointer is routed first, so its click takes the frame's one action.
        Assert.Equal(["down", "up", "click"], otherLog);
        Assert.Equal(["down", "up"], focusedLog);
    }
}
