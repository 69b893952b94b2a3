/*
 * Collects ground shapes as vertices, colours and triangle indices in three shared lists, then
 * hands them to a single mesh. Rounded rectangles and discs only work out an outline and pass it
 * to Convex, which fans it from its middle, while Strip writes its own quads. Call Build after the
 * last shape; it leaves the lists filled, so a second call yields the earlier shapes again.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Map;

/// <summary>
/// Flat coloured shapes on the ground, gathered into one mesh with vertex colours so the whole map draws at
/// once. Points are (x, z) on the ground; each shape sits at its own height so later layers lie on top.
/// Content-time only.
/// </summary>
internal sealed class FlatMeshBuilder
{
    private const int CornerSegments = 8;

    /// <summary>
    /// Parallel to colors: Add appends to both, so one index means the same point in each.
    /// </summary>
    private readonly List<Vector3> vertices = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    /// <summary>A convex outline filled from its middle.</summary>
    public void Convex(ReadOnlySpan<Vector2> outline, float y, Color color)
    {
        if (outline.Length < 3)
            return;
        var centre = Vector2.Zero;
        foreach (var p in outline)
            centre += p;
        centre /= outline.Length;
        // Taken before anything is added, because triangles index the whole mesh: the middle
        // becomes start and outline point i becomes start + 1 + i.
        var start = vertices.Count;
        Add(centre, y, color);
        foreach (var p in outline)
            Add(p, y, color);
        // The remainder closes the fan: with 36 points the last triangle joins start + 36 to start
        // + 1.
        for (var i = 0; i < outline.Length; i++)
            Triangle(start, start + 1 + i, start + 1 + (i + 1) % outline.Length);
    }

    /// <summary>
    /// Each corner is a quarter circle about a point radius in from both sides, and joining one
    /// arc's end to the next arc's start gives the straight sides. With half (0.62, 0.22) and
    /// radius 0.06 the first arc runs from (0.62, 0.16) to (0.56, 0.22) off the centre. A negative
    /// half makes the clamp throw.
    /// </summary>
    public void RoundedRect(Vector2 centre, Vector2 half, float radius, float y, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Span<Vector2> outline = stackalloc Vector2[4 * (CornerSegments + 1)];
        var n = 0;
        ReadOnlySpan<(float X, float Y, float From)> corners =
        [
            (half.X - radius, half.Y - radius, 0f),
            (-half.X + radius, half.Y - radius, 90f),
            (-half.X + radius, -half.Y + radius, 180f),
            (half.X - radius, -half.Y + radius, 270f),
        ];
        foreach (var (cx, cy, from) in corners)
        {
            for (var i = 0; i <= CornerSegments; i++)
            {
                var angle = (from + 90f * i / CornerSegments) * (MathF.PI / 180f);
                outline[n++] = centre + new Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            }
        }
        Convex(outline, y, color);
    }

    /// <summary>
    /// Fewer than three segments draw nothing, as Convex returns early; the default 24 gives steps
    /// of 15 degrees.
    /// </summary>
    public void Disc(Vector2 centre, float radius, float y, Color color, int segments = 24)
    {
        Span<Vector2> outline = stackalloc Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = i * (2f * MathF.PI / segments);
            outline[i] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        Convex(outline, y, color);
    }

    /// <summary>A band of <paramref name="halfWidth"/> either side of a line through <paramref name="points"/> (x, z).</summary>
    public void Strip(IReadOnlyList<Vector3> points, int from, int to, float halfWidth, float y, Func<Vector3, Color> color)
    {
        to = Math.Min(to, points.Count - 1);
        if (to - from < 1)
            return;
        var start = vertices.Count;
        for (var i = from; i <= to; i++)
        {
            var p = Ground(points[i]);
            // The direction runs from the previous point to the next, which evens out bends; at
            // either end the point itself stands in for the missing neighbour.
            var ahead = Ground(points[Math.Min(i + 1, to)]) - Ground(points[Math.Max(i - 1, from)]);
            // Coinciding neighbours give no direction, and normalising zero would put NaN into the
            // mesh.
            var side = ahead == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(new Vector2(ahead.Y, -ahead.X));
            var c = color(points[i]);
            Add(p - side * halfWidth, y, c);
            Add(p + side * halfWidth, y, c);
        }
        for (var i = 0; i < to - from; i++)
        {
            // Every point added two vertices, so a and a + 1 are this point's sides and a + 2 and
            // a + 3 the next one's.
            var a = start + 2 * i;
            Triangle(a, a + 1, a + 3);
            Triangle(a, a + 3, a + 2);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToList());
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private void Add(Vector2 p, float y, Color color)
    {
        vertices.Add(new Vector3(p.X, y, p.Y));
        colors.Add(color);
    }

    private void Triangle(int a, int b, int c) => triangles.AddRange([a, b, c]);
}
