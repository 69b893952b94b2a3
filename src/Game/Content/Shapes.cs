/*
 * Builds box, sphere, cylinder and plane meshes from formulas. Each public method fills parallel
 * lists of positions, normals and UVs, adds triangle indices into them, and hands the lot to
 * Build, which makes the Mesh. The box orders its corners so that the winding comes out right by
 * itself; the other shapes pass each triangle through AddFacing, which flips it where needed.
 * Vertices are repeated wherever a normal or UV must differ at the same point.
 */
using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

/// <summary>Simple generated meshes with clockwise front faces (left-handed), normals and UVs.</summary>
internal static partial class Shapes
{
    public static Mesh Box(Vector3 size)
    {
        // Half extents, since corners are laid out from -1 to 1 on each axis.
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Each face has its normal and two in-plane axes. The order of U and V matters: swapping
        // them in one row would turn that face inside out.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Every face gets four vertices of its own, 24 in all, so that each keeps a flat
            // normal and a full 0 to 1 UV square.
            var start = positions.Count;
            ReadOnlySpan<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (var c in corners)
            {
                // Scales per axis: for size (2, 4, 6), h is (1, 2, 3) and the first corner of the
                // +X face, (1, -1, -1), becomes (1, -2, -3).
                positions.Add((n + u * c.X + v * c.Y) * h);
                normals.Add(n);
                uvs.Add((c + Vector2.One) * 0.5f);
            }
            // cross(u, v) = n, so (0, 1, 2) and (0, 2, 3) are clockwise seen from outside.
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Build("box", positions, normals, uvs, tris);
    }

    public static Mesh Sphere(float radius, int rings = 16, int segments = 24)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            // Runs one step past the last segment, so the seam has two columns of vertices: U is 0
            // on one and 1 on the other.
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                positions.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        // Vertices per ring, 25 by default; a vertex's index is r * row + s.
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddFacing(tris, positions, a, b, d);
                AddFacing(tris, positions, a, d, c);
            }
        }
        return Build("sphere", positions, normals, uvs, tris);
    }

    /// <summary>
    /// A closed cylinder along Y, centred on the origin: flat-shaded caps and a smooth side. The rim points are
    /// computed once and shared by side and caps, so they match bit for bit (the slicer welds by position).
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var h = height * 0.5f;
        var rim = new Vector2[segments];
        for (var s = 0; s < segments; s++)
        {
            var angle = MathF.Tau * s / segments;
            rim[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        for (var s = 0; s <= segments; s++)
        {
            // The modulo makes the closing column reuse rim[0] exactly, while its U still reaches
            // 1.
            var c = rim[s % segments];
            var n = new Vector3(c.X, 0f, c.Y);
            foreach (var y in (ReadOnlySpan<float>)[-h, h])
            {
                positions.Add(new Vector3(c.X * radius, y, c.Y * radius));
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, y > 0 ? 1f : 0f));
            }
        }
        for (var s = 0; s < segments; s++)
        {
            // Columns are stored bottom then top, so a and b are this column's bottom and top, c
            // and d the next one's.
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            AddFacing(tris, positions, a, b, d, Outward(positions, a, d));
            AddFacing(tris, positions, a, d, c, Outward(positions, a, d));
        }
        foreach (var y in (ReadOnlySpan<float>)[-h, h])
        {
            var up = new Vector3(0f, MathF.Sign(y), 0f);
            // Caps need their own vertices because their normals point along Y, not outward from
            // the axis.
            var center = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(up);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s < segments; s++)
            {
                var c = rim[s];
                positions.Add(new Vector3(c.X * radius, y, c.Y * radius));
                normals.Add(up);
                uvs.Add((c + Vector2.One) * 0.5f);
            }
            for (var s = 0; s < segments; s++)
                AddFacing(tris, positions, center, center + 1 + s, center + 1 + (s + 1) % segments, up);
        }
        return Build("cylinder", positions, normals, uvs, tris);
    }

    /// <summary>
    /// Horizontal direction from the Y axis to the middle of a side quad, taken from two diagonal
    /// corners.
    /// </summary>
    private static Vector3 Outward(List<Vector3> p, int a, int b) => new((p[a].X + p[b].X) * 0.5f, 0f, (p[a].Z + p[b].Z) * 0.5f);

    /// <summary>A flat rectangle in the xz plane facing +Y.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        List<Vector3> positions = [new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z)];
        List<Vector3> normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        List<Vector2> uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var tris = new List<int>();
        AddFacing(tris, positions, 0, 1, 2, Vector3.UnitY);
        AddFacing(tris, positions, 0, 2, 3, Vector3.UnitY);
        return Build("plane", positions, normals, uvs, tris);
    }

    /// <summary>Adds a triangle wound so that its front faces away from the centre (or along <paramref name="outward"/>).</summary>
    internal static void AddFacing(List<int> tris, List<Vector3> p, int a, int b, int c, Vector3? outward = null)
    {
        // Its direction shows which way a, b, c is wound. In Plane, corners 0, 1, 2 give -Y, so
        // with +Y as outward the triangle is stored as 0, 2, 1.
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-14f)
            return; // degenerate at the poles
        // Without an outward direction the corner sum stands in for it, which only works for
        // shapes that surround the origin, like the sphere.
        var direction = outward ?? (p[a] + p[b] + p[c]);
        if (Vector3.Dot(face, direction) >= 0)
            tris.AddRange([a, b, c]);
        else
            tris.AddRange([a, c, b]);
    }

    /// <summary>
    /// Expects one normal and one UV per position. The bounds are recalculated last, once the
    /// geometry is in place.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> tris)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
