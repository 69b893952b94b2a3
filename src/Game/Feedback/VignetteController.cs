using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// A colour overlay on the screen edges that fades to <see cref="activeColor"/> in half a second while its
/// signal is on, and back to <see cref="inactiveColor"/> in a second when it goes off. Each change kills the
/// fades running on the image first, so the last one asked for wins. The two fades are made once and
/// replayed, so toggling allocates nothing after the first time.
/// </summary>
public sealed class VignetteController : Behaviour
{
    public const float ActivateSeconds = 0.5f;
    public const float DeactivateSeconds = 1f;

    public Image? image;
    public Color inactiveColor;
    public Color activeColor;

    private Tween? toActive;
    private Tween? toInactive;
    private Color fadeFrom;
    private Color fadeTo;
    private Func<float>? progressStart;
    private Action<float>? applyProgress;

    protected override void Awake()
    {
        if (image is not null)
            image.Color = image.Color.WithAlpha(0f);
    }

    public void Trigger(bool state)
    {
        if (state)
            Activate();
        else
            Deactivate();
    }

    public void Activate() => FadeTo(ref toActive, activeColor, ActivateSeconds);

    public void Deactivate() => FadeTo(ref toInactive, inactiveColor, DeactivateSeconds);

    private void FadeTo(ref Tween? fade, Color target, float seconds)
    {
        var shown = image;
        if (shown is null)
            return;
        Tween.KillTweensOf(shown);
        fadeFrom = shown.Color;
        fadeTo = target;
        if (fade is not null)
        {
            fade.Restart();
            return;
        }
        progressStart ??= static () => 0f;
        applyProgress ??= p => image!.Color = Color.LerpUnclamped(fadeFrom, fadeTo, p);
        fade = Tween.Float(shown, progressStart, applyProgress, 1f, seconds);
    }
}
