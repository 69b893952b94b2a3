using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Desktop.Tests;

/// <summary>Small meshes for window tests, clockwise front faces seen from outside (the engine's winding).</summary>
internal static class TestMeshes
{
    /// <summary>A square in the xz plane facing +y, uvs 0 to <paramref name="tiles"/> across it.</summary>
    public static Mesh Ground(float size, float tiles = 1f)
    {
        var h = size * 0.5f;
        var mesh = new Mesh("ground");
        mesh.SetVertices((Vector3[])[new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)]);
        mesh.SetNormals((Vector3[])[Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetUVs(0, (Vector2[])[new(0, 0), new(0, tiles), new(tiles, tiles), new(tiles, 0)]);
        mesh.SetTriangles((int[])[0, 1, 2, 0, 2, 3], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rectangle in the xz plane facing +y whose uv v runs from 0 at x = −w/2 to 1 at x = +w/2.</summary>
    public static Mesh Ribbon(float width, float length)
    {
        var (w, l) = (width * 0.5f, length * 0.5f);
        var mesh = new Mesh("ribbon");
        mesh.SetVertices((Vector3[])[new(-w, 0, -l), new(-w, 0, l), new(w, 0, l), new(w, 0, -l)]);
        mesh.SetUVs(0, (Vector2[])[new(0, 0), new(0, 0), new(0, 1), new(0, 1)]);
        mesh.SetTriangles((int[])[0, 1, 2, 0, 2, 3], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A closed cube of side <paramref name="size"/> about the origin, flat normals.</summary>
    public static Mesh Cube(float size)
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = positions.Count;
            foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                positions.Add((n + u * a + v * b) * h);
                normals.Add(n);
            }
            // cross(u, v) = n: (0, 1, 2) winds clockwise seen from outside.
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh("cube");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
