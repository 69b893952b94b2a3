namespace SnipRun.Engine.Mathematics;

/// <summary>Evaluates <see cref="Ease"/> shapes and curve-driven eases.</summary>
public static class Easing
{
    /// <summary>How far the Back eases swing past their ends (about 10%).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Peak height of the Elastic wobble; values below 1 are raised to 1 so the ends still meet.</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Length of one Elastic wobble as a fraction of the ease.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float t) =>
        Evaluate(ease, t, DefaultOvershoot, DefaultAmplitude, DefaultPeriod);

    /// <summary>
    /// Progress for <paramref name="t"/> in [0,1] (clamped). Ends are exact for every ease, so a tween
    /// driven by it lands on its target. <paramref name="overshoot"/> shapes the Back eases,
    /// <paramref name="amplitude"/> and <paramref name="period"/> the Elastic ones.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float amplitude, float period)
    {
        // Exact ends: the Expo and Elastic formulas only approach 0 and 1, and cos/sin round.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) * 0.5f
                    : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) * 0.5f;
            case Ease.InBack: return InBack(t, overshoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshoot);
            case Ease.InOutBack:
            {
                // The swing is widened so each half overshoots about as much as a whole Back ease.
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? InBack(2f * t, s) * 0.5f
                    : 1f - InBack(2f - 2f * t, s) * 0.5f;
            }
            case Ease.InElastic:
            {
                float u = t - 1f;
                return -Elastic(u, amplitude, period);
            }
            case Ease.OutElastic: return Elastic(t, amplitude, period) + 1f;
            case Ease.InOutElastic:
            {
                float u = 2f * t - 1f;
                return u < 0f
                    ? -0.5f * Elastic(u, amplitude, period)
                    : 0.5f * Elastic(u, amplitude, period) + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - 2f * t)) * 0.5f
                    : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: return t;
        }
    }

    /// <summary>Curve-driven ease: the curve's value at t (designers keep it at 0 → 1 over [0,1]).</summary>
    public static float Evaluate(Curve curve, float t) => curve.Evaluate(t);

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }

    // Symmetric power ease: accelerate over the first half, mirror over the second.
    private static float InOut(float t, int power) =>
        t < 0.5f
            ? Pow(2f * t, power) * 0.5f
            : 1f - Pow(2f - 2f * t, power) * 0.5f;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // A decaying sine, a · 2^(−10|u|) · sin(...), phased so that it is exactly −1 at u = 0: the
    // wobble then meets the line it settles on without a jump.
    private static float Elastic(float u, float amplitude, float period)
    {
        if (period <= 0f)
            period = DefaultPeriod;
        float a = amplitude;
        float shift;
        if (a < 1f)
        {
            a = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * MathF.Asin(1f / a);
        }

        return a * MathF.Pow(2f, -10f * MathF.Abs(u)) * MathF.Sin((u - shift) * TwoPi / period);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
