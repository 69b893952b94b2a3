namespace SnipRun.Engine.Mathematics;

/// <summary>A curve key: value at a time, with the slopes (value per unit time) arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// Designer curve: cubic Hermite segments between keyframes, usually laid out on [0,1].
/// Before the first key it holds the first value, after the last key the last value.
/// An infinite tangent on either side of a segment makes it a step that holds the left value.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        KeySort.ByTime(this.keys, static k => k.Time);
    }

    public ReadOnlySpan<Keyframe> Keys => keys;

    public int Length => keys.Length;

    /// <summary>A straight line from (t0,v0) to (t1,v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-curve from (t0,v0) to (t1,v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value everywhere on [0,1] and beyond.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>Value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = keys;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].Time)
            return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time)
            return k[last].Value;

        // Binary search for the segment k[lo] .. k[lo + 1] holding time.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (k[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        return Hermite(k[lo], k[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;

        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
