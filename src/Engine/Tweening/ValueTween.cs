using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tweening;

/// <summary>Arithmetic a tweened value type needs; implemented by empty structs so calls inline and never box.</summary>
internal interface ITweenMath<T>
    where T : struct
{
    static abstract T Lerp(T from, T to, float t);

    static abstract T Offset(T origin, T direction, float amount);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => Mathx.LerpUnclamped(from, to, t);

    public static float Offset(float origin, float direction, float amount) => origin + direction * amount;
}

/// <summary>Opacity: overshooting eases must not push it outside [0,1].</summary>
internal struct AlphaMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => Mathx.Clamp01(Mathx.LerpUnclamped(from, to, t));

    public static float Offset(float origin, float direction, float amount) => Mathx.Clamp01(origin + direction * amount);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => Mathx.LerpUnclamped(from, to, t);

    public static Vector2 Offset(Vector2 origin, Vector2 direction, float amount) => origin + direction * amount;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => Mathx.LerpUnclamped(from, to, t);

    public static Vector3 Offset(Vector3 origin, Vector3 direction, float amount) => origin + direction * amount;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    public static Color Offset(Color origin, Color direction, float amount) => origin + direction * amount;
}

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through delegates.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : ITweenMath<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    // The end value, or for a punch the displacement at the peak of the first swing.
    private readonly T to;
    private readonly bool punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private T from;

    public ValueTween(TweenEngine engine, object target, Func<T> getter, Action<T> setter, T to, float duration)
        : base(engine, target, duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    public ValueTween(
        TweenEngine engine, object target, Func<T> getter, Action<T> setter, T punch, float duration, int vibrato, float elasticity)
        : base(engine, target, duration, Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        to = punch;
        this.punch = true;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Mathx.Clamp01(elasticity);
    }

    private protected override void CaptureStart() => from = getter();

    private protected override void Apply(float progress) =>
        setter(punch ? TMath.Offset(from, to, PunchShape(progress, vibrato, elasticity)) : TMath.Lerp(from, to, progress));

    /// <summary>
    /// Displacement of a punch at progress t: <paramref name="vibrato"/> swings that die down linearly,
    /// 0 at both ends. Swings back past the start are scaled by <paramref name="elasticity"/>.
    /// </summary>
    internal static float PunchShape(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
            return 0f;
        float wave = MathF.Sin(t * vibrato * (MathF.PI * 2f));
        if (wave < 0f)
            wave *= elasticity;
        return wave * (1f - t);
    }
}
