using System.Numerics;
using System.Runtime.CompilerServices;
using SnipRun.Engine.Physics;

namespace SnipRun.Engine.Navigation;

public enum NavBlockerKind
{
    /// <summary>A convex outline; the agent radius pushes its edges out and keeps its corners sharp.</summary>
    Polygon,

    /// <summary>A segment (a point for a circle) with a radius; the agent radius adds to the radius.</summary>
    Capsule,
}

/// <summary>
/// What a blocker covers of the floor: its shadow on the XZ plane (X, Z as the vector's X, Y) and the height
/// range it occupies, which decides whether it stands in the agent's way at all.
/// </summary>
public struct NavBlocker
{
    public const int MaxPoints = 8;

    private Outline points;

    public NavBlockerKind Kind { get; private set; }

    /// <summary>Corners of a polygon, counter-clockwise seen from above.</summary>
    public int PointCount { get; private set; }

    /// <summary>The segment of a capsule; both ends are the centre of a circle.</summary>
    public Vector2 A { get; private set; }

    public Vector2 B { get; private set; }

    public float Radius { get; private set; }

    public float MinY { get; private set; }

    public float MaxY { get; private set; }

    public readonly Vector2 Point(int index) =>
        (uint)index < (uint)PointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>An axis-aligned rectangle on the floor, standing at every height.</summary>
    public static NavBlocker Rect(Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        Span<Vector2> corners = [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        return Polygon(corners);
    }

    /// <summary>The convex hull of <paramref name="outline"/> (XZ), standing from <paramref name="minY"/> to <paramref name="maxY"/>.</summary>
    public static NavBlocker Polygon(ReadOnlySpan<Vector2> outline, float minY = float.NegativeInfinity, float maxY = float.PositiveInfinity)
    {
        if (outline.Length == 0)
            throw new ArgumentException("A blocker needs at least one point.", nameof(outline));
        Span<Vector2> hull = stackalloc Vector2[outline.Length * 2];
        var count = ConvexHull(outline, hull);
        if (count > MaxPoints)
            throw new ArgumentException($"A blocker's hull has at most {MaxPoints} corners.", nameof(outline));
        if (count < 3)
            return Capsule(hull[0], hull[count - 1], 0f, minY, maxY);
        var blocker = new NavBlocker { Kind = NavBlockerKind.Polygon, PointCount = count, MinY = minY, MaxY = maxY };
        for (var i = 0; i < count; i++)
            blocker.points[i] = hull[i];
        return blocker;
    }

    /// <summary>A disc, or a stadium when <paramref name="a"/> and <paramref name="b"/> differ.</summary>
    public static NavBlocker Capsule(Vector2 a, Vector2 b, float radius, float minY = float.NegativeInfinity, float maxY = float.PositiveInfinity) =>
        new()
        {
            Kind = NavBlockerKind.Capsule,
            A = a,
            B = b,
            Radius = float.IsFinite(radius) ? MathF.Abs(radius) : 0f,
            MinY = minY,
            MaxY = maxY,
        };

    /// <summary>The shadow of a box given by its local-to-world matrix (the unit cube's corners are ±0.5).</summary>
    public static NavBlocker Box(Matrix4x4 unitCubeToWorld)
    {
        Span<Vector2> shadow = stackalloc Vector2[8];
        var minY = float.PositiveInfinity;
        var maxY = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, unitCubeToWorld);
            shadow[i] = new Vector2(p.X, p.Z);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return Polygon(shadow, minY, maxY);
    }

    /// <summary>
    /// The shadow of a box, sphere or capsule collider at its transform's current pose. Other shapes are not
    /// read (a mesh's outline would need its vertices): false.
    /// </summary>
    public static bool TryFromCollider(Collider collider, out NavBlocker blocker)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var transform = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
            {
                var local = Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center);
                blocker = Box(local * transform.LocalToWorldMatrix);
                return true;
            }
            case SphereCollider sphere:
            {
                var s = MaxAbs(transform.LossyScale);
                var c = transform.TransformPoint(sphere.Center);
                var r = MathF.Abs(sphere.Radius) * s;
                blocker = Capsule(new Vector2(c.X, c.Z), new Vector2(c.X, c.Z), r, c.Y - r, c.Y + r);
                return true;
            }
            case CapsuleCollider capsule:
            {
                // Sized as the physics sizes it: the radius follows the widest cross axis, the length its own axis.
                var scale = Vector3.Abs(transform.LossyScale);
                var (axis, along, across) = capsule.Axis switch
                {
                    CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
                    CapsuleAxis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
                    _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
                };
                var r = MathF.Abs(capsule.Radius) * across;
                var half = MathF.Max(MathF.Abs(capsule.Height) * along * 0.5f - r, 0f);
                var c = transform.TransformPoint(capsule.Center);
                var d = transform.TransformDirection(axis) * half;
                var a = c - d;
                var b = c + d;
                blocker = Capsule(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.Y, b.Y) + r);
                return true;
            }
            default:
                blocker = default;
                return false;
        }
    }

    /// <summary>Monotone chain; writes the hull counter-clockwise without repeating the first point.</summary>
    private static int ConvexHull(ReadOnlySpan<Vector2> input, Span<Vector2> hull)
    {
        Span<Vector2> sorted = stackalloc Vector2[input.Length];
        input.CopyTo(sorted);
        sorted.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        if (sorted.Length == 1)
        {
            hull[0] = sorted[0];
            return 1;
        }
        var k = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
                k--;
            hull[k++] = sorted[i];
        }
        var lower = k + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
                k--;
            hull[k++] = sorted[i];
        }
        // The last point repeats the first.
        return Math.Max(k - 1, 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    [InlineArray(MaxPoints)]
    private struct Outline
    {
        private Vector2 element;
    }
}
