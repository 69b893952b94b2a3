using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// A button's feel and events: it squashes or swells while held and settles back on release, pulses while idle,
/// and raises its bound events on press, release and click. The pointer presses it, and so does Submit while it
/// has the keyboard or gamepad focus. One scale tween runs at a time; each new one stops the last. In a frame,
/// only the first button to be clicked acts (<see cref="UiFocus.TryClaimAction"/>).
/// </summary>
public sealed partial class ButtonHolding : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, IFocusable
{
    /// <summary>Pixels the pointer may wander from its press before a button in a scroll view lets go.</summary>
    public const float DragReleaseDistance = 50f;

    public ButtonAnimations? data;
    public BoundEvent onDownEvent = new();
    public BoundEvent onUpEvent = new();
    public BoundEvent onClickEvent = new();
    public bool overrideAnimTarget;
    public Transform? animTarget;
    public bool onScrollRect;
    public bool blockRaycastingAfterClick;
    public float blockingDelay = 1f;

    // Found or set on creation, and the run-time state.
    public Transform? t;
    public Image? image;
    public bool alreadyDown;
    public Vector3 startTouchPos;
    public Vector3 dragTouchPos;
    public Tween? currentTween;
    public Transform? target;
    public Vector3 initialScale;

    // Made once, so the idle pulse restarting costs nothing.
    private Func<Vector3>? getScale;
    private Action<Vector3>? setScale;
    private Func<Vector3>? pulseFrom;
    private Action? restartPulse;
    private Action? startLooping;
    private Tween? pulse;

    protected override void Awake()
    {
        t = Transform;
        image = GetComponent<Image>();
        target = overrideAnimTarget && animTarget is not null ? animTarget : t;
        initialScale = target.LocalScale;
        getScale = () => target!.LocalScale;
        setScale = value => target!.LocalScale = value;
        pulseFrom = () => initialScale / Strength;
        restartPulse = () => pulse?.Restart();
        startLooping = StartLoopingAnim;
    }

    protected override void OnEnable() => StartLoopingAnim();

    protected override void OnDisable()
    {
        if (data is not null)
        {
            currentTween?.Kill();
            if (target is not null)
                target.LocalScale = initialScale;
        }
        alreadyDown = false;
        EndHold();
    }

    /// <summary>The idle pulse: from the rest scale divided by the strength to the rest scale times it, after the interval, again and again.</summary>
    public void StartLoopingAnim()
    {
        if (data is null || !data.loopAnim || target is null)
            return;
        currentTween?.Kill();
        var tween = Tween.Scale(target, pulseFrom!, setScale!, initialScale * Strength, data.duration)
            .SetDelay(data.interval)
            .SetUpdate(data.useUnscaledTime)
            .OnComplete(restartPulse!);
        if (data.loopCurve is { } curve)
            tween.SetEase(curve);
        else
            tween.SetEase(Ease.Linear);
        pulse = tween;
        currentTween = tween;
    }

    public void OnPointerDown(PointerEventData eventData) => Down();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (alreadyDown)
            Up();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (alreadyDown)
            Up();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Pressed: raises <see cref="onDownEvent"/>, and the first press of a hold animates.</summary>
    public void Down()
    {
        onDownEvent.Invoke();
        if (onScrollRect)
        {
            draggedAway = false;
            RefreshRaycast();
            startTouchPos = Pointer;
            watching = true;
        }
        if (alreadyDown)
            return;
        if (data is not null && data.inputAnim && target is not null)
        {
            currentTween?.Kill();
            var pressed = data.scaleWay == ScaleWay.Increase ? initialScale * Strength : initialScale / Strength;
            currentTween = Tween.Scale(target, getScale!, setScale!, pressed, data.downAnimDuration)
                .SetEase(data.downEaseType)
                .SetUpdate(data.useUnscaledTime);
        }
        alreadyDown = true;
    }

    /// <summary>Released: raises <see cref="onUpEvent"/>, may block the pointer for a while, and settles back before pulsing again.</summary>
    public void Up()
    {
        onUpEvent.Invoke();
        // A normal release ends the drag watch, so a later move of the pointer cannot release the button again.
        watching = false;
        if (blockRaycastingAfterClick)
            StartBlocking();
        if (data is not null && data.inputAnim && target is not null)
        {
            currentTween?.Kill();
            currentTween = Tween.Scale(target, getScale!, setScale!, initialScale, data.upAnimDuration)
                .SetEase(data.upEaseType, data.upEaseOvershoot)
                .SetUpdate(data.useUnscaledTime)
                .OnComplete(startLooping!);
        }
        alreadyDown = false;
    }

    private void Click()
    {
        if (World.Ui.Focus.TryClaimAction())
            onClickEvent.Invoke();
    }

    private float Strength => data is { animStrength: var s } && s != 0f && float.IsFinite(s) ? s : 1f;

    private Vector3 Pointer
    {
        get
        {
            var p = World.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
