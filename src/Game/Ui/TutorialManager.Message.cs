using System.Collections;

namespace SnipRun.Game.Ui;

// The message box: shown by its animation once its background is active, hidden by the other one; the
// background goes inactive when the hide has played out and the animation is back at its initial state.
public sealed partial class TutorialManager
{
    private bool messageHiding;

    /// <summary>Shows or hides the message box; showing over a box already up only changes its text.</summary>
    public void SimpleMessage(bool show, string message, float delay)
    {
        if (customMessageAnimator is not null)
            customMessageAnimator.Enabled = true;
        if (delay > 0f)
        {
            StartRoutine(DelayedMessage(show, message, delay));
            return;
        }
        Message(show, message);
    }

    protected override void LateUpdate()
    {
        if (!messageHiding)
            return;
        var animator = customMessageAnimator;
        if (animator?.Graph is { } graph)
        {
            if (animator.IsTriggerSet(hideMessageHash) || animator.CurrentState != graph.States[graph.InitialState])
                return;
        }
        messageHiding = false;
        customMessageParentBG?.SetActive(false);
    }

    private IEnumerator DelayedMessage(bool show, string message, float delay)
    {
        yield return Engine.Timing.Wait.Seconds(delay);
        Message(show, message);
    }

    private void Message(bool show, string message)
    {
        var animator = customMessageAnimator;
        if (show)
        {
            if (messageText is not null)
                messageText.Value = message ?? "";
            if (customMessageParentBG is { ActiveSelf: true })
                return;
            messageHiding = false;
            customMessageParentBG?.SetActive(true);
            animator?.ResetToInitialPose();
            animator?.SetTrigger(showMessageHash);
            return;
        }
        animator?.ResetToInitialPose();
        animator?.SetTrigger(hideMessageHash);
        messageHiding = customMessageParentBG is { ActiveSelf: true };
    }
}
