using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Juice;

/// <summary>
/// The screen edge flashing a colour once: up in a blink, then fading. A flash asked for while one shows
/// starts it again from the top. Reduced motion shows no flash at all.
/// </summary>
public sealed class EdgeFlash : Behaviour
{
    public const float RiseSeconds = 0.05f;
    public const float FadeSeconds = 0.35f;

    public Image? image;
    public Color color = new(0.95f, 0.16f, 0.12f, 0.75f);

    private float elapsed = float.PositiveInfinity;

    /// <summary>Flashes shown since the scene started.</summary>
    public int Count { get; private set; }

    public bool IsShowing => elapsed < RiseSeconds + FadeSeconds;

    protected override void Awake() => Show(0f);

    public void Flash()
    {
        if (PlayerSettings.IsReducedMotion(World))
            return;
        Count++;
        elapsed = 0f;
        Show(0f);
    }

    protected override void LateUpdate()
    {
        if (!IsShowing)
            return;
        elapsed += World.Time.DeltaTime;
        float strength;
        if (elapsed < RiseSeconds)
            strength = elapsed / RiseSeconds;
        else
            strength = 1f - Easing.Evaluate(Ease.OutQuad, (elapsed - RiseSeconds) / FadeSeconds);
        Show(strength);
    }

    private void Show(float strength)
    {
        if (image is not null)
            image.Color = color.WithAlpha(color.A * strength);
    }
}
