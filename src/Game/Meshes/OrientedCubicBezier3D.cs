using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Meshes;

/// <summary>A cubic Bézier P0…P3 whose up direction turns from <see cref="upStart"/> to <see cref="upEnd"/>.</summary>
public sealed class OrientedCubicBezier3D : IInstanceCopyable
{
    public Vector3[] points = new Vector3[4];
    public Vector3 upStart;
    public Vector3 upEnd;

    public Vector3 this[int i]
    {
        get => points[i];
        set => points[i] = value;
    }

    public Vector3 GetPoint(float t)
    {
        var u = 1f - t;
        return u * u * u * points[0] + 3f * u * u * t * points[1] + 3f * u * t * t * points[2] + t * t * t * points[3];
    }

    /// <summary>Unit direction of travel at t.</summary>
    public Vector3 GetTangent(float t)
    {
        var u = 1f - t;
        var d = -u * u * points[0]
                + (3f * u * u - 2f * u) * points[1]
                + (2f * t - 3f * t * t) * points[2]
                + t * t * points[3];
        return Vector3.Normalize(d);
    }

    public Quaternion GetOrientation(float t)
    {
        var up = Vector3.Normalize(SlerpDirection(upStart, upEnd, t));
        return Mathx.LookRotation(GetTangent(t), up);
    }

    /// <summary>The position at t, with the frame taken at the eased parameter.</summary>
    public OrientedPoint GetOrientedPoint(float t, BezierCurve orientationEase) =>
        new(GetPoint(t), GetOrientation(orientationEase.GetEased(t)));

    /// <summary>Length of the polyline through <paramref name="precision"/> evenly spaced samples.</summary>
    public float GetArcLength(int precision)
    {
        if (precision <= 1)
            return 0f;
        var length = 0f;
        var previous = GetPoint(0f);
        for (var k = 1; k < precision; k++)
        {
            var point = GetPoint(k / (float)(precision - 1));
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return length;
    }

    /// <summary>
    /// Spherical interpolation of two directions, their lengths interpolated linearly; opposite directions
    /// turn about an arbitrary perpendicular axis.
    /// </summary>
    internal static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot) * t;
        var ortho = db - da * dot;
        if (ortho.LengthSquared() < 1e-12f)
        {
            if (dot > 0f)
                return da * float.Lerp(la, lb, t);
            ortho = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        ortho = Vector3.Normalize(ortho);
        return (da * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * float.Lerp(la, lb, t);
    }

    /// <summary>A component copied with a curve gets its own curve.</summary>
    public object CopyForInstance(IReferenceRemapper remapper) =>
        new OrientedCubicBezier3D { points = (Vector3[])points.Clone(), upStart = upStart, upEnd = upEnd };
}
