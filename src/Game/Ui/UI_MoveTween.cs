using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// Slides a rect from one anchored position to another while enabled, after a delay, again and again when
/// looped. <see cref="duration"/> is seconds, or units per second when <see cref="speedBased"/> (a speed that is
/// not positive leaves the rect at the start).
/// </summary>
public sealed class UI_MoveTween : Behaviour
{
    public RectTransform? refSpace;
    public RectTransform? target;
    public Vector2 pointA_offset;
    public Vector2 pointB_offset;
    public Ease easeType = Ease.Linear;
    public bool speedBased;
    public float duration = 1f;
    public float delay = 1f;
    public bool isLooped = true;
    public Canvas? canvas;
    public RectTransform? canvasRect;
    public RectTransform? refRect;

    /// <summary>The two points on screen (pixels, Y down), from the reference rect; nothing moves by them.</summary>
    public Vector2 pointA;
    public Vector2 pointB;

    public Tween? currentTween;
    public Vector2 targetPos;

    private Func<Vector2>? getPosition;
    private Action<Vector2>? setPosition;
    private Action? restart;

    protected override void Awake()
    {
        getPosition = () => targetPos;
        setPosition = value =>
        {
            targetPos = value;
            if (target is not null)
                target.AnchoredPosition = value;
        };
        restart = () => currentTween?.Restart();
    }

    protected override void OnEnable()
    {
        target ??= GetComponent<RectTransform>();
        if (target is null)
            return;
        target.AnchoredPosition = pointA_offset;
        targetPos = pointA_offset;
        DerivePoints();

        var seconds = duration;
        if (speedBased)
        {
            if (!(duration > 0f))
                return;
            seconds = Vector2.Distance(pointA_offset, pointB_offset) / duration;
        }
        var tween = Tween.Vector2(this, getPosition!, setPosition!, pointB_offset, seconds)
            .SetEase(easeType)
            .SetDelay(delay);
        if (isLooped)
            tween.OnComplete(restart!);
        currentTween = tween;
    }

    protected override void OnDisable() => currentTween?.Kill();

    private void DerivePoints()
    {
        canvas = GetComponentInParent<Canvas>();
        canvasRect = canvas?.GetComponent<RectTransform>();
        refRect = refSpace ?? canvasRect;
        if (refRect is null || canvas is null)
            return;
        var origin = refRect.ScreenPivot;
        var scale = canvas.ScaleFactor;
        pointA = origin + new Vector2(pointA_offset.X, -pointA_offset.Y) * scale;
        pointB = origin + new Vector2(pointB_offset.X, -pointB_offset.Y) * scale;
    }
}
