using SnipRun.Engine.Animation;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// A panel on its own canvas and UI group that opens and closes with a fade of the group's alpha, an animation
/// state machine driven by two triggers, both or neither. A closed panel takes no pointer or focus input at once,
/// even while it is still fading out, so a second tap on a leaving button does nothing; when its canvas stays on
/// (animation without fade) it also lets the pointer through. A <see cref="FocusScope"/> on the same object is
/// opened and closed with it, which gives its buttons to the keyboard and the gamepad.
/// </summary>
public class UIBehaviourBase : UIBehaviour
{
    public bool useAnim;
    public bool useFade;

    /// <summary>Seconds a fade lasts.</summary>
    public float fadeSpeed = 0.2f;

    public AnimationStateMachine? anim;
    public string openTrigger = "Open";
    public string closeTrigger = "Close";
    public bool enabledOnAwake;
    public Canvas? canvas;
    public UiGroup? canvasGroup;

    /// <summary>Fades and animates in real time, for panels shown while the game is paused (time scale 0).</summary>
    public bool useUnscaledTime;

    private Tween? fade;
    private FocusScope? scope;
    private Action? fadedOut;

    /// <summary>The running fade, if any.</summary>
    public Tween? Fade => fade;

    /// <summary>The focus scope opened and closed with the panel, when it has one.</summary>
    public FocusScope? Scope => scope;

    /// <summary>Open, as far as input is concerned: from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        canvasGroup = GetComponent<UiGroup>();
        canvas = GetComponent<Canvas>();
        scope = GetComponent<FocusScope>();
        fadedOut = DisableCanvas;
        if (canvas is not null)
            canvas.Enabled = enabledOnAwake;
        if (useAnim && anim is not null)
        {
            anim.Enabled = false;
            anim.UseUnscaledTime |= useUnscaledTime;
        }
        if (useFade && canvasGroup is not null)
            canvasGroup.Alpha = 0f;
    }

    public override void Open()
    {
        if (canvas is not null)
            canvas.Enabled = true;
        SetTakesInput(true);
        if (useFade && canvasGroup is not null)
        {
            // A fade-out still running would switch the canvas off under the opened panel.
            fade?.Kill();
            fade = Tween.Alpha(canvasGroup, GetAlpha, SetAlpha, 1f, fadeSpeed).SetUpdate(useUnscaledTime);
        }
        if (useAnim && anim is not null)
        {
            anim.Enabled = true;
            anim.ResetToInitialPose();
            anim.SetTrigger(openTrigger);
        }
    }

    public override void Close()
    {
        SetTakesInput(false);
        if (useFade && canvasGroup is not null)
        {
            fade?.Kill();
            fade = Tween.Alpha(canvasGroup, GetAlpha, SetAlpha, 0f, fadeSpeed).SetUpdate(useUnscaledTime).OnComplete(fadedOut!);
        }
        if (useAnim && anim is not null)
            anim.SetTrigger(closeTrigger);
        if (!useFade && !useAnim && canvas is not null)
            canvas.Enabled = false;
    }

    protected override void OnDestroy() => fade?.Kill();

    private void SetTakesInput(bool open)
    {
        IsOpen = open;
        scope ??= GetComponent<FocusScope>();
        if (scope is not null)
            scope.IsOpen = open;
        if (canvasGroup is null)
            return;
        canvasGroup.Interactable = open;
        // A panel whose canvas stays on when closed must not swallow the pointer of what lies below.
        canvasGroup.BlocksRaycasts = open || useFade || !useAnim;
    }

    private float GetAlpha() => canvasGroup!.Alpha;

    private void SetAlpha(float alpha) => canvasGroup!.Alpha = alpha;

    private void DisableCanvas()
    {
        if (canvas is not null)
            canvas.Enabled = false;
    }
}
