/*
 * Tests the tutorial manager's two displays: the gesture hint, which fades in under a caption, and
 * the message box, which has its own show and hide animations. Each test builds the parts in a
 * fresh quiet world, calls the manager or the example trigger, then steps time and reads alpha,
 * text and animation state. Both displays accept a delay, and several tests pin down which call
 * cancels another that is still waiting. Delays are checked a step or more either side of the due
 * time.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.Content.Feedback;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Ui;

public sealed class TutorialTests
{
    private const float Dt = 0.1f;

    private static TutorialKit.Parts Build(World world)
    {
        var parts = TutorialKit.Build(world);
        // One frame runs before a test begins, so its delays and fades are counted from a world
        // that has already been stepped.
        world.Step(Dt);
        return parts;
    }

    private static float Alpha(TutorialKit.Parts parts) => parts.Overlay.Alpha;

    [Fact]
    public void StartsWithEverythingHidden()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);

        Assert.Equal(0f, Alpha(parts));
        Assert.False(parts.Message.Enabled);
        Assert.False(parts.Manager.customMessageParentBG!.ActiveSelf);
        // The static Instance must be this world's manager, not one from a test that ran before.
        Assert.Same(parts.Manager, TutorialManager.Instance);
    }

    /// <summary>
    /// Null and empty text both fall back to the default caption, while other text is used as
    /// given. The value 9, cast to the enum, covers the fallback for an unlisted phase, which plays
    /// SwipeUp.
    /// </summary>
    [Theory]
    [InlineData(TutorialPhases.HOLD, "", "Hold", TutorialManager.DefaultCaption)]
    [InlineData(TutorialPhases.SWIPE_RIGHT, "Drag!", "SwipeRight", "Drag!")]
    [InlineData(TutorialPhases.TAP_TAP, null, "TapTap", TutorialManager.DefaultCaption)]
    [InlineData(TutorialPhases.HOLD_OR_TAP, "", "HoldOrTap", TutorialManager.DefaultCaption)]
    [InlineData(TutorialPhases.SWIPE_UP, "", "SwipeUp", TutorialManager.DefaultCaption)]
    [InlineData((TutorialPhases)9, "", "SwipeUp", TutorialManager.DefaultCaption)]
    public void ShowingAPhasePlaysItsGestureUnderItsCaptionAndFadesInOverTheFadeTime(
        TutorialPhases phase, string? text, string state, string caption)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);

        parts.Manager.ToggleGestureTutorial(phase, true, 0.3f, 0f, text!);
        // With no delay the caption is set within the call itself, before any step.
        Assert.Equal(caption, parts.Manager.gesturesText!.Value);
        world.Step(Dt);
        // One step is 0.1 s of the 0.3 s fade; the two steps that follow complete it.
        Assert.True(Alpha(parts) is > 0f and < 1f, $"alpha {Alpha(parts)} mid-fade");
        Assert.Equal(state, parts.Gestures.CurrentStateName);

        world.Run(2, Dt);
        Assert.Equal(1f, Alpha(parts));

        // The gesture loops for as long as the hint is up.
        world.Run(40, Dt);
        Assert.Equal(state, parts.Gestures.CurrentStateName);
        Assert.Equal(1f, Alpha(parts));
    }

    /// <summary>
    /// The late hint is due at 2 s and the hide comes at 1 s. The 30 further steps reach 4 s, well
    /// past the due time, so a hint that survived would show in both alpha and text.
    /// </summary>
    [Fact]
    public void AToggleWithoutDelayCancelsADelayedOneStillWaiting()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);

        parts.Manager.ToggleGestureTutorial(TutorialPhases.SWIPE_RIGHT, true, 0f, 2f, "late");
        world.Run(10, Dt);
        parts.Manager.ToggleGestureTutorial(TutorialPhases.SWIPE_UP, false, 0f, 0f, "");
        world.Run(30, Dt);

        Assert.Equal(0f, Alpha(parts));
        Assert.NotEqual("late", parts.Manager.gesturesText!.Value);
    }

    /// <summary>
    /// Unlike a call without delay, a second delayed call leaves the first one waiting. Whichever
    /// falls due first wins, here TAP_TAP at 1 s, and HOLD at 2 s is dropped.
    /// </summary>
    [Fact]
    public void TheFirstDelayedToggleToComeDueCancelsTheLaterOne()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);

        parts.Manager.ToggleGestureTutorial(TutorialPhases.TAP_TAP, true, 0f, 1f, "first");
        parts.Manager.ToggleGestureTutorial(TutorialPhases.HOLD, true, 0f, 2f, "second");
        // 9 steps reach 0.9 s and 2 more reach 1.1 s, so the result does not hang on the exact
        // frame where 1 s falls. The zero fade time takes alpha straight to 1.
        world.Run(9, Dt);
        Assert.Equal(0f, Alpha(parts));

        world.Run(2, Dt);
        Assert.Equal(1f, Alpha(parts));
        Assert.Equal("first", parts.Manager.gesturesText!.Value);
        // Runs on to 3.1 s, past the 2 s at which the second hint was due.
        world.Run(20, Dt);
        Assert.Equal("first", parts.Manager.gesturesText!.Value);
        Assert.Equal("TapTap", parts.Gestures.CurrentStateName);
    }

    /// <summary>
    /// Hints and messages cancel across displays: an immediate toggle also drops a message waiting
    /// to appear. 20 steps make 2 s, twice the message's delay.
    /// </summary>
    [Fact]
    public void AToggleCancelsADelayedMessage()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);

        parts.Manager.SimpleMessage(true, "later", 1f);
        parts.Manager.ToggleGestureTutorial(TutorialPhases.HOLD, true, 0f, 0f, "");
        world.Run(20, Dt);

        Assert.False(parts.Manager.customMessageParentBG!.ActiveSelf);
        Assert.NotEqual("later", parts.Manager.messageText!.Value);
    }

    [Fact]
    public void AMessageOverAShowingBoxChangesItsTextWithoutReplayingTheShow()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);
        var box = parts.Manager.customMessageParentBG!;

        parts.Manager.SimpleMessage(true, "one", 0f);
        // Without a delay the animator and the box are switched on inside the call; the Showing
        // state is checked only after a step.
        Assert.True(parts.Message.Enabled);
        Assert.True(box.ActiveSelf);
        world.Step(Dt);
        Assert.Equal(TutorialKit.Showing, parts.Message.CurrentStateName);
        world.Run(5, Dt);
        Assert.Equal(TutorialKit.Shown, parts.Message.CurrentStateName);
        // Kept to prove there was no replay: had the state been entered again, its time would have
        // restarted and fallen below this value.
        var shownFor = parts.Message.StateTime;

        parts.Manager.SimpleMessage(true, "two", 0f);
        world.Step(Dt);

        Assert.Equal("two", parts.Manager.messageText!.Value);
        Assert.Equal(TutorialKit.Shown, parts.Message.CurrentStateName);
        Assert.True(parts.Message.StateTime > shownFor);
        Assert.Equal(1f, parts.Message.SceneObject.GetComponent<Engine.Ui.UiGroup>()!.Alpha);
    }

    [Fact]
    public void HidingPlaysTheHideThenTakesTheBoxAwayAndTheNextShowPlaysAgain()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);
        var box = parts.Manager.customMessageParentBG!;
        parts.Manager.SimpleMessage(true, "one", 0f);
        world.Run(5, Dt);

        parts.Manager.SimpleMessage(false, "", 0f);
        world.Step(Dt);
        Assert.Equal(TutorialKit.Hiding, parts.Message.CurrentStateName);
        // The box must stay active while the hide animation plays, and is switched off only
        // afterwards, within the next three steps.
        Assert.True(box.ActiveSelf);
        world.Run(3, Dt);
        Assert.False(box.ActiveSelf);

        // The 0.5 s delay is still running after 4 steps and over after 6. Finding Showing then,
        // not Shown, proves the animation started afresh after the hide.
        parts.Manager.SimpleMessage(true, "again", 0.5f);
        world.Run(4, Dt);
        Assert.False(box.ActiveSelf);
        world.Run(2, Dt);
        Assert.True(box.ActiveSelf);
        Assert.Equal("again", parts.Manager.messageText!.Value);
        Assert.Equal(TutorialKit.Showing, parts.Message.CurrentStateName);
    }

    /// <summary>
    /// OKAY flips check on each call, so the first press asks for the hint and the second takes it
    /// away.
    /// </summary>
    [Fact]
    public void OkayShowsTheHintASecondLaterAndOkayAgainFadesItOutInAQuarterSecond()
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        var parts = Build(world);
        var trigger = world.CreateObject("button").AddComponent<TutorialTriggerExample>();

        trigger.OKAY();
        Assert.True(trigger.check);
        // 0.9 s is just short of the one-second delay; 6 more steps reach 1.5 s, leaving time for
        // the fade to finish.
        world.Run(9, Dt);
        Assert.Equal(0f, Alpha(parts));
        world.Run(6, Dt);
        Assert.Equal(1f, Alpha(parts));
        Assert.Equal(TutorialTriggerExample.Caption, parts.Manager.gesturesText!.Value);
        Assert.Equal("SwipeUp", parts.Gestures.CurrentStateName);

        trigger.OKAY();
        Assert.False(trigger.check);
        // Two steps of 0.125 s add up to exactly 0.25 in binary floats, so alpha can be compared
        // with exactly 0 at the end of the fade.
        world.Step(0.125f);
        Assert.True(Alpha(parts) is > 0f and < 1f, $"alpha {Alpha(parts)} mid-fade");
        world.Step(0.125f);
        Assert.Equal(0f, Alpha(parts));
    }
}
