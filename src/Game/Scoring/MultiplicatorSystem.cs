using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Tweening;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Scoring;

/// <summary>
/// The multiplier gauge: increments fill it, a one-second hold then a slow drain empties it, and the displayed
/// fill picks a level from <see cref="allMultiplicatorsDatas"/>. Reaching the last level starts fury, which
/// ends after <see cref="FuryDuration"/> seconds or as soon as the fill drops out of that level.
/// </summary>
public sealed class MultiplicatorSystem : Singleton<MultiplicatorSystem>, Feedback.IGaugeFill
{
    public const float FuryDuration = 3f;

    private const float HoldSeconds = 1f;
    private const float SmoothingRate = 8f;
    private static readonly Vector3 LabelPunch = new(0.2f);

    // Designer data.
    public BoolEvent? onFuryMode;
    public Image? fillImage;
    public Text? multiplicatorText;
    public float incrementValue = 2f;
    public float decrementValue = 2f;
    public float decrementOverTimeSpeed = 1f;
    public Vector2 fillAmountLimits = new(0f, 1f);
    public MultiplicatorStateData[]? allMultiplicatorsDatas;
    public Gradient? colorGradient;
    public Curve? factorOverTime;
    public bool godMode;
    public float godMultiplicator = 10f;

    // Runtime state.
    public float currentMultiplicator;
    public float targetFillAmount;
    public float timeSinceIncrementation;
    public bool furyMode;
    public float currentFuryModeDuration;

    // Built once, so a level change allocates only its tween.
    private Func<Vector3>? labelScaleGetter;
    private Action<Vector3>? labelScaleSetter;

    protected override void Awake()
    {
        labelScaleGetter = () => multiplicatorText!.Transform.LocalScale;
        labelScaleSetter = scale => multiplicatorText!.Transform.LocalScale = scale;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Empties the target; the multiplier and fury follow as the bar glides down.</summary>
    public void Init()
    {
        targetFillAmount = 0f;
        fillImage!.FillAmount = 0f;
    }

    public void Increment() => Increment(incrementValue);

    /// <summary>Adds <paramref name="value"/> percent, shaped by the curve at the displayed fill; clamped next frame.</summary>
    public void Increment(float value)
    {
        var gain = factorOverTime!.Evaluate(GetMultiplicactorNormalizedValue()) * value;
        if (godMode)
            gain *= godMultiplicator;
        targetFillAmount += gain / 100f;
        timeSinceIncrementation = 0f;
    }

    /// <summary>Removes <see cref="decrementValue"/> percent; the curve and god mode do not apply.</summary>
    public void Decrement() => Decrement(decrementValue);

    public void Decrement(float value)
    {
        targetFillAmount += value / -100f;
        timeSinceIncrementation = 0f;
    }

    /// <summary>The displayed fill within <see cref="fillAmountLimits"/>, 0 to 1 (0 when the limits are equal).</summary>
    /// An unwired gauge (no bar) reads as empty rather than failing the callers that ask every frame.
    public float GetMultiplicactorNormalizedValue() =>
        fillImage is null ? 0f : Mathx.InverseLerp(fillAmountLimits.X, fillAmountLimits.Y, fillImage.FillAmount);

    float Feedback.IGaugeFill.NormalizedFill => GetMultiplicactorNormalizedValue();

    /// <summary>One frame of the gauge over <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        var image = fillImage!;
        if (timeSinceIncrementation < HoldSeconds)
            timeSinceIncrementation += dt;
        else
            targetFillAmount += dt * (decrementOverTimeSpeed / -100f);

        targetFillAmount = Mathx.Clamp(targetFillAmount, fillAmountLimits.X, fillAmountLimits.Y);
        image.FillAmount = Mathx.Lerp(image.FillAmount, targetFillAmount, dt * SmoothingRate);
        var fill = image.FillAmount;

        var rows = allMultiplicatorsDatas;
        if (rows is not null)
        {
            for (var i = rows.Length - 1; i >= 0; i--)
            {
                if (rows[i].fillAmountTarget <= fill)
                {
                    ChangeLevel(i, rows.Length - 1, rows[i].multiplicatorValue);
                    break;
                }
            }
        }

        if (furyMode)
        {
            currentFuryModeDuration += dt;
            if (currentFuryModeDuration > FuryDuration)
                SetFury(false);
        }
        else
        {
            currentFuryModeDuration = 0f;
        }

        var color = colorGradient!.Evaluate(Mathx.InverseLerp(fillAmountLimits.X, fillAmountLimits.Y, fill));
        var uiColor = new Color(color.R, color.G, color.B, color.A);
        image.Color = uiColor;
        if (multiplicatorText is not null)
            multiplicatorText.Color = uiColor;
    }

    private void ChangeLevel(int row, int lastRow, int multiplier)
    {
        float value = multiplier;
        if (value == currentMultiplicator)
            return;
        currentMultiplicator = value;

        if (multiplicatorText is { } label)
        {
            var labelTransform = label.Transform;
            labelTransform.LocalScale = Vector3.One;
            Tween.KillTweensOf(labelTransform);
            Tween.PunchScale(labelTransform, labelScaleGetter!, labelScaleSetter!, LabelPunch, 0.5f, vibrato: 1, elasticity: 1f);
            LabelText.Set(label, "x", currentMultiplicator, null);
        }

        if (row == lastRow && !furyMode)
            SetFury(true);
        else if (row != lastRow && furyMode)
            SetFury(false);
    }

    // Listeners hear the new state before the flag flips, as they always have.
    private void SetFury(bool on)
    {
        onFuryMode?.Invoke(on);
        furyMode = on;
    }
}
