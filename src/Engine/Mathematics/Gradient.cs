namespace SnipRun.Engine.Mathematics;

/// <summary>A colour stop; only the colour's RGB is used, alpha comes from the alpha keys.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// Colour over [0,1]: RGB blended linearly between colour keys, alpha between alpha keys, each held
/// flat outside its first and last key. No colour keys means white; no alpha keys means opaque.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] colorKeys;
    private readonly GradientAlphaKey[] alphaKeys;

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        this.colorKeys = colorKeys.ToArray();
        this.alphaKeys = alphaKeys.ToArray();
        KeySort.ByTime(this.colorKeys, static k => k.Time);
        KeySort.ByTime(this.alphaKeys, static k => k.Time);
    }

    /// <summary>Two-stop gradient taking both colour and alpha from the end colours.</summary>
    public Gradient(Color from, Color to)
        : this([new(0f, from), new(1f, to)], [new(0f, from.A), new(1f, to.A)])
    {
    }

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys;

    public Color Evaluate(float time)
    {
        Color rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float time)
    {
        GradientColorKey[] k = colorKeys;
        if (k.Length == 0)
            return Color.White;
        if (time <= k[0].Time)
            return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (time < k[i].Time)
            {
                float t = Mathx.InverseLerp(k[i - 1].Time, k[i].Time, time);
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, t);
            }
        }

        return k[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        GradientAlphaKey[] k = alphaKeys;
        if (k.Length == 0)
            return 1f;
        if (time <= k[0].Time)
            return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (time < k[i].Time)
            {
                float t = Mathx.InverseLerp(k[i - 1].Time, k[i].Time, time);
                return Mathx.LerpUnclamped(k[i - 1].Alpha, k[i].Alpha, t);
            }
        }

        return k[^1].Alpha;
    }
}
