using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>A button's way to toggle the swipe-up hint: shown a second after the first press, hidden at the next.</summary>
public sealed class TutorialTriggerExample : Behaviour
{
    public const string Caption = "OMG !";

    /// <summary>Whether this component currently shows the hint.</summary>
    public bool check;

    public void OKAY()
    {
        var wasShown = check;
        check = !check;
        if (!wasShown)
            TutorialManager.Instance.ToggleGestureTutorial(TutorialPhases.SWIPE_UP, true, 0.5f, 1f, Caption);
        else
            TutorialManager.Instance.ToggleGestureTutorial(TutorialPhases.SWIPE_UP, false, 0.25f, 0f, Caption);
    }
}
