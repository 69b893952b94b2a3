using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Animation;

/// <summary>
/// One key of a track: a value at a time. Its ease (or curve, when given) shapes the motion arriving at this
/// key from the one before, so the first key's ease is never used. Values of every property kind are packed
/// into a Vector4 (a float in X, a Vector2 in XY, a Vector3 in XYZ, a colour as RGBA, a rotation as XYZW).
/// </summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Ease Ease = Ease.Linear, Curve? Curve = null)
{
    /// <summary>How far along the segment that ends at this key the value is, for a segment fraction s.</summary>
    public float Progress(float s) => Curve is { } curve ? curve.Evaluate(s) : Easing.Evaluate(Ease, s);
}
