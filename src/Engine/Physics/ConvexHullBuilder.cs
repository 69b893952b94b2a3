using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnipRun.Engine.Physics;

/// <summary>
/// Turns a point list into a convex shape. Hull building throws on flat, collinear or coincident points, so
/// those are caught up front (and any remaining failure is caught) and replaced by a thin box of the bounds.
/// </summary>
internal static class ConvexHullBuilder
{
    /// <summary>Thickness given to the flat side of a fallback box.</summary>
    public const float FallbackThickness = 0.01f;

    // Past this the point-cloud support map (a scan over every point) gets slow; use a triangulated hull.
    private const int PointCloudLimit = 300;

    public static RigidBodyShape Build(ReadOnlySpan<Vector3> points, Vector3 scale, out bool fallback)
    {
        var scaled = new JVector[points.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var finite = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i] * scale;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                continue;
            scaled[finite++] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (finite == 0)
        {
            fallback = true;
            return new BoxShape(FallbackThickness);
        }
        var cloud = scaled.AsSpan(0, finite);
        if (!HasVolume(cloud, min, max))
        {
            fallback = true;
            return BoundsBox(min, max);
        }
        try
        {
            fallback = false;
            if (finite <= PointCloudLimit)
                return new PointCloudShape(cloud);
            return new ConvexHullShape(ShapeHelper.Tessellate(cloud));
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            fallback = true;
            return BoundsBox(min, max);
        }
    }

    private static RigidBodyShape BoundsBox(Vector3 min, Vector3 max)
    {
        var size = Vector3.Max(max - min, new Vector3(FallbackThickness));
        var center = (min + max) * 0.5f;
        var box = new BoxShape(size);
        return center.LengthSquared() < 1e-12f ? box : new TransformedShape(box, center);
    }

    /// <summary>True when the points span a solid: not all on one plane, line or spot (relative to their size).</summary>
    internal static bool HasVolume(ReadOnlySpan<JVector> points, Vector3 min, Vector3 max)
    {
        var extent = (max - min).Length();
        if (points.Length < 4 || extent <= 1e-6f)
            return false;
        var eps = extent * 1e-4f;
        Vector3 a = points[0];

        // Farthest point from a, then farthest from the line ab, then farthest from the plane abc.
        var b = a;
        var best = 0f;
        foreach (Vector3 p in points)
        {
            var d = (p - a).LengthSquared();
            if (d > best)
            {
                best = d;
                b = p;
            }
        }
        var ab = b - a;
        if (MathF.Sqrt(best) <= eps)
            return false;
        var c = a;
        best = 0f;
        foreach (Vector3 p in points)
        {
            var d = Vector3.Cross(ab, p - a).LengthSquared();
            if (d > best)
            {
                best = d;
                c = p;
            }
        }
        var normal = Vector3.Cross(ab, c - a);
        var normalLength = normal.Length();
        if (normalLength <= eps * ab.Length())
            return false;
        normal /= normalLength;
        foreach (Vector3 p in points)
        {
            if (MathF.Abs(Vector3.Dot(normal, p - a)) > eps)
                return true;
        }
        return false;
    }
}
