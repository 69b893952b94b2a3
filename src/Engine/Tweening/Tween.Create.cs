using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tweening;

// Factories: each creates a tween on the current world's engine and starts it playing.
public abstract partial class Tween
{
    public static Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Join(new ValueTween<float, FloatMath>(CurrentEngine, target, getter, setter, to, duration));

    public static Tween Vector2(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Join(new ValueTween<Vector2, Vector2Math>(CurrentEngine, target, getter, setter, to, duration));

    public static Tween Vector3(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Join(new ValueTween<Vector3, Vector3Math>(CurrentEngine, target, getter, setter, to, duration));

    public static Tween Color(object target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Join(new ValueTween<Color, ColorMath>(CurrentEngine, target, getter, setter, to, duration));

    /// <summary>Opacity tween: like <see cref="Float"/> but never leaves [0,1], even with overshooting eases.</summary>
    public static Tween Alpha(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Join(new ValueTween<float, AlphaMath>(CurrentEngine, target, getter, setter, to, duration));

    public static Tween Scale(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Join(new ValueTween<Vector3, Vector3Math>(CurrentEngine, target, getter, setter, to, duration));

    /// <summary>
    /// Kicks the value by <paramref name="punch"/> and lets it wobble back, ending exactly at its start value.
    /// <paramref name="vibrato"/> is the number of swings; <paramref name="elasticity"/> (0–1) how far they
    /// go back past the start.
    /// </summary>
    public static Tween Punch(
        object target, Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Join(new ValueTween<float, FloatMath>(CurrentEngine, target, getter, setter, punch, duration, vibrato, elasticity));

    /// <inheritdoc cref="Punch(object, Func{float}, Action{float}, float, float, int, float)"/>
    public static Tween Punch(
        object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Join(new ValueTween<Vector2, Vector2Math>(CurrentEngine, target, getter, setter, punch, duration, vibrato, elasticity));

    /// <inheritdoc cref="Punch(object, Func{float}, Action{float}, float, float, int, float)"/>
    public static Tween Punch(
        object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Join(new ValueTween<Vector3, Vector3Math>(CurrentEngine, target, getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>A scale punch, the classic "pop" of a label or button.</summary>
    public static Tween PunchScale(
        object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(target, getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>Stops every tween on <paramref name="target"/> in the current world; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) =>
        World.Current.Tweens.KillTweensOf(target, complete);

    private static TweenEngine CurrentEngine => World.Current.Tweens;

    private static Tween Join(Tween tween)
    {
        tween.engine.Join(tween);
        return tween;
    }
}
