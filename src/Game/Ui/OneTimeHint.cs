using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>
/// A gesture hint shown once per installation: <see cref="ShowOnce"/> shows it through the tutorial the
/// first time only; <see cref="Hide"/> takes it away again if this component showed it.
/// </summary>
public sealed class OneTimeHint : Behaviour
{
    /// <summary>Names the hint in the preferences; hints with the same name are one hint.</summary>
    public string hint = "";
    public TutorialPhases phase;
    public string caption = "";
    public float fadeTime = 0.5f;
    public float delay;
    public float hideFadeTime = 0.25f;

    /// <summary>Whether this component's hint is up.</summary>
    public bool showing;

    public void ShowOnce()
    {
        if (string.IsNullOrEmpty(hint) || !HintMemory.ShowOnce(World, hint))
            return;
        showing = true;
        TutorialManager.Instance.ToggleGestureTutorial(phase, true, fadeTime, delay, caption);
    }

    public void Hide()
    {
        if (!showing)
            return;
        showing = false;
        TutorialManager.Instance.ToggleGestureTutorial(phase, false, hideFadeTime, 0f, caption);
    }
}
