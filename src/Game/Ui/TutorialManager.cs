using System.Collections;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Ui;

/// <summary>
/// The tutorial overlay: an animated hand showing a gesture under a caption, faded in and out, and a message
/// box with a free text. Every wait and fade is a routine of this component, so a toggle that stops them
/// cancels whatever was pending, delayed messages included.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>
{
    public const string DefaultCaption = "SWIPE UP !";

    public AnimationStateMachine? gesturesAnimator;
    public int swipeUpHash = AnimatorIds.Of("swipeUp");
    public int swipeRightHash = AnimatorIds.Of("swipeRight");
    public int tapTapHash = AnimatorIds.Of("tapTap");
    public int holdHash = AnimatorIds.Of("hold");
    public int holdOrTapHash = AnimatorIds.Of("holdOrTap");
    public AnimationStateMachine? customMessageAnimator;
    public int showMessageHash = AnimatorIds.Of("showMessage");
    public int hideMessageHash = AnimatorIds.Of("hideMessage");
    public Text? gesturesText;
    public Text? messageText;
    public UiGroup? gesturesCanvasGroup;
    public SceneObject? customMessageParentBG;

    protected override void Awake()
    {
        if (gesturesCanvasGroup is not null)
            gesturesCanvasGroup.Alpha = 0f;
        if (customMessageAnimator is not null)
            customMessageAnimator.Enabled = false;
        customMessageParentBG?.SetActive(false);
    }

    /// <summary>
    /// Shows or hides the gesture overlay. A delayed toggle waits in game time and only then cancels what is
    /// pending, so an earlier delayed toggle that comes due first cancels it in turn.
    /// </summary>
    public void ToggleGestureTutorial(TutorialPhases tutorialPhase, bool show, float fadeTime, float delay, string customText)
    {
        if (delay > 0f)
        {
            StartRoutine(DelayedToggle(tutorialPhase, show, fadeTime, delay, customText));
            return;
        }
        Toggle(tutorialPhase, show, fadeTime, customText);
    }

    public int GetParameter(TutorialPhases tutorialPhase) => tutorialPhase switch
    {
        TutorialPhases.SWIPE_RIGHT => swipeRightHash,
        TutorialPhases.TAP_TAP => tapTapHash,
        TutorialPhases.HOLD => holdHash,
        TutorialPhases.HOLD_OR_TAP => holdOrTapHash,
        _ => swipeUpHash,
    };

    /// <summary>Fades the overlay from its current alpha to <paramref name="alphaTarget"/> over game time.</summary>
    public IEnumerator ChangeCanvasGroupAlpha(float alphaTarget, float time)
    {
        var group = gesturesCanvasGroup;
        if (group is null)
            yield break;
        var start = group.Alpha;
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += World.Time.DeltaTime;
            group.Alpha = start + (alphaTarget - start) * MathF.Min(elapsed / time, 1f);
            yield return null;
        }
        group.Alpha = alphaTarget;
    }

    private IEnumerator DelayedToggle(TutorialPhases phase, bool show, float fadeTime, float delay, string customText)
    {
        yield return Engine.Timing.Wait.Seconds(delay);
        // Stops this routine too; the fade it starts is a routine of its own.
        Toggle(phase, show, fadeTime, customText);
    }

    private void Toggle(TutorialPhases phase, bool show, float fadeTime, string customText)
    {
        StopAllRoutines();
        if (!show)
        {
            StartRoutine(ChangeCanvasGroupAlpha(0f, fadeTime));
            return;
        }
        if (gesturesText is not null)
            gesturesText.Value = string.IsNullOrEmpty(customText) ? DefaultCaption : customText;
        StartRoutine(ChangeCanvasGroupAlpha(1f, fadeTime));
        if (gesturesAnimator is not null)
        {
            gesturesAnimator.ResetToInitialPose();
            gesturesAnimator.SetTrigger(GetParameter(phase));
        }
    }
}
