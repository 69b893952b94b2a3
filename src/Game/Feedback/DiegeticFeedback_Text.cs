using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// A text pop-up: springs from nothing to full size in half a second, then fades out over a second. A show
/// over a pop-up still animating overlaps the earlier tweens rather than killing them. Tweens that have run
/// out are replayed instead of made anew, so showing allocates nothing once the pop-up has warmed up.
/// With reduced motion the text appears at full size and only fades.
/// </summary>
public sealed class DiegeticFeedback_Text : DiegeticFeedbackBase
{
    public const float GrowSeconds = 0.5f;
    public const float FadeDelay = 0.5f;
    public const float FadeSeconds = 1f;

    public Text? textGUI;

    private readonly List<Tween> grows = [];
    private readonly List<Tween> fades = [];
    private Func<Vector3>? getScale;
    private Action<Vector3>? setScale;
    private Func<float>? getAlpha;
    private Action<float>? setAlpha;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    public override void Show()
    {
        var text = textGUI;
        if (text is null)
            return;
        text.Value = optionalText ?? "";
        text.Color = text.Color.WithAlpha(1f);
        if (PlayerSettings.IsReducedMotion(World))
        {
            Transform.LocalScale = Vector3.One;
        }
        else
        {
            Transform.LocalScale = Vector3.Zero;
            if (!Replay(grows))
                grows.Add(NewGrow());
        }
        if (!Replay(fades))
            fades.Add(NewFade(text));
    }

    /// <summary>Restarts a tween of the list that has run out; false when all of them are still playing.</summary>
    private static bool Replay(List<Tween> tweens)
    {
        foreach (var tween in tweens)
        {
            if (!tween.IsActive)
            {
                tween.Restart();
                return true;
            }
        }
        return false;
    }

    private Tween NewGrow()
    {
        getScale ??= () => Transform.LocalScale;
        setScale ??= value => Transform.LocalScale = value;
        return Tween.Scale(Transform, getScale, setScale, Vector3.One, GrowSeconds).SetEase(Ease.OutElastic, amplitude: 1f);
    }

    private Tween NewFade(Text text)
    {
        getAlpha ??= () => textGUI!.Color.A;
        setAlpha ??= value => textGUI!.Color = textGUI.Color.WithAlpha(value);
        return Tween.Alpha(text, getAlpha, setAlpha, 0f, FadeSeconds).SetDelay(FadeDelay);
    }
}
