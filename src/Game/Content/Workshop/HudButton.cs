using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// A button of the workshop's HUD: squashes when pressed, springs back past its size when let go, and clicks
/// on release over itself. A named input button (Escape or the pad's B for "Cancel") clicks it too.
/// </summary>
public sealed class HudButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float PressedScale = 0.92f;

    public Action? onClick;
    public string? inputButton;

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(PressedScale, 0.08f, Ease.OutQuad);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(1f, 0.15f, Ease.OutBack);

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();

    protected override void Update()
    {
        if (inputButton is not null && Input.GetButtonDown(inputButton))
            onClick?.Invoke();
    }

    private void ScaleTo(float scale, float duration, Ease ease)
    {
        var t = Transform;
        Tween.KillTweensOf(t);
        Tween.Scale(t, () => t.LocalScale, v => t.LocalScale = v, new Vector3(scale), duration).SetEase(ease, overshoot: 2.5f);
    }
}
