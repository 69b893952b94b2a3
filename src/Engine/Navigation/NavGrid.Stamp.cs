using System.Numerics;

namespace SnipRun.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>Blocks every cell whose centre lies within the agent radius of the blocker.</summary>
    private void Stamp(in NavBlocker blocker)
    {
        var r = Settings.AgentRadius;
        if (blocker.Kind == NavBlockerKind.Polygon)
            StampPolygon(in blocker, r);
        else
            StampCapsule(blocker.A, blocker.B, blocker.Radius + r);
    }

    // Corners sharper than this (the grown corner more than twice r out) are bevelled, as a stroke's mitre
    // limit does, so a thin slanted blocker does not throw a long spike across a corridor.
    private const float MitreLimit = 2f;

    /// <summary>
    /// A convex outline grown by moving each edge out by <paramref name="r"/>: the intersection of the shifted
    /// half-planes, so corners stay sharp and a path around them turns at the grown corner.
    /// </summary>
    private void StampPolygon(in NavBlocker blocker, float r)
    {
        var n = blocker.PointCount;
        Span<Vector2> normals = stackalloc Vector2[NavBlocker.MaxPoints * 2];
        Span<float> offsets = stackalloc float[NavBlocker.MaxPoints * 2];
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < n; i++)
        {
            var a = blocker.Point(i);
            var edge = blocker.Point((i + 1) % n) - a;
            normals[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            offsets[i] = Vector2.Dot(normals[i], a) + r;
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, a);
        }
        var planes = n;
        for (var i = 0; i < n; i++)
        {
            // Corner i + 1 joins edge i and edge i + 1; its mitre reaches r / cos(half the turn).
            var n1 = normals[i];
            var n2 = normals[(i + 1) % n];
            var cosHalf = MathF.Sqrt(MathF.Max((1f + Vector2.Dot(n1, n2)) * 0.5f, 0f));
            if (cosHalf * MitreLimit >= 1f)
                continue;
            var bisector = Vector2.Normalize(n1 + n2);
            normals[planes] = bisector;
            offsets[planes] = Vector2.Dot(bisector, blocker.Point((i + 1) % n)) + r * MitreLimit;
            planes++;
        }
        // Nothing of the grown outline lies further than r·√(limit² + 1) from a corner.
        var reach = r * MathF.Sqrt(MitreLimit * MitreLimit + 1f);
        if (!CellRange(min - new Vector2(reach), max + new Vector2(reach), out var x0, out var z0, out var x1, out var z1))
            return;
        for (var z = z0; z <= z1; z++)
        {
            var cz = Origin.Y + (z + 0.5f) * CellSize;
            var row = Index(0, z);
            for (var x = x0; x <= x1; x++)
            {
                var c = new Vector2(Origin.X + (x + 0.5f) * CellSize, cz);
                var inside = true;
                for (var i = 0; i < planes && inside; i++)
                    inside = Vector2.Dot(normals[i], c) < offsets[i];
                if (inside)
                    walkable[row + x] = false;
            }
        }
    }

    private void StampCapsule(Vector2 a, Vector2 b, float radius)
    {
        if (!(radius > 0f))
            return;
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        if (!CellRange(min, max, out var x0, out var z0, out var x1, out var z1))
            return;
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var r2 = radius * radius;
        for (var z = z0; z <= z1; z++)
        {
            var cz = Origin.Y + (z + 0.5f) * CellSize;
            var row = Index(0, z);
            for (var x = x0; x <= x1; x++)
            {
                var c = new Vector2(Origin.X + (x + 0.5f) * CellSize, cz);
                var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / lengthSquared, 0f, 1f) : 0f;
                if (Vector2.DistanceSquared(c, a + ab * t) < r2)
                    walkable[row + x] = false;
            }
        }
    }

    /// <summary>The cells whose centres fall inside [min, max]; false when none do.</summary>
    private bool CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling((min.X - Origin.X) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((min.Y - Origin.Y) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - Origin.X) / CellSize - 0.5f));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y - Origin.Y) / CellSize - 0.5f));
        return x0 <= x1 && z0 <= z1;
    }
}
