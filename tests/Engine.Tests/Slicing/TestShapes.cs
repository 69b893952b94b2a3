using System.Numerics;
using SnipRun.Engine.Slicing;

namespace SnipRun.Engine.Tests.Slicing;

/// <summary>Closed test meshes, wound clockwise from outside (Cross(b - a, c - a) points out).</summary>
internal static class TestShapes
{
    private static readonly (int X, int Y, int Z)[] Directions =
        [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];

    /// <summary>The [-1, 1]³ cube: 24 vertices, 12 triangles.</summary>
    public static SliceGeometry Cube() => Voxels([(0, 0, 0)], scale: 2, offset: new Vector3(-1));

    /// <summary>U-shaped extrusion of depth 1: a 3×1 base with 1×1 prongs at x = 0 and x = 2, opening towards +y.</summary>
    public static SliceGeometry UShape() => Voxels([(0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (2, 1, 0)]);

    /// <summary>A 3×3×1 slab with the centre cell removed: a box with a square hole along z.</summary>
    public static SliceGeometry Ring() =>
        Voxels([(0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (2, 1, 0), (0, 2, 0), (1, 2, 0), (2, 2, 0)]);

    /// <summary>Two such rings at z ∈ [0, 1] and [2, 3], joined by pillars at opposite corners: a genus-3 solid.</summary>
    public static SliceGeometry Frame() =>
        Voxels([
            (0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (2, 1, 0), (0, 2, 0), (1, 2, 0), (2, 2, 0),
            (0, 0, 1), (2, 2, 1),
            (0, 0, 2), (1, 0, 2), (2, 0, 2), (0, 1, 2), (2, 1, 2), (0, 2, 2), (1, 2, 2), (2, 2, 2),
        ]);

    /// <summary>
    /// The boundary of a set of unit cells, one quad per exposed cell face, each face with its own
    /// vertices, its axis normal and uv = planar projection of the position (see <see cref="FaceUv"/>).
    /// Sub-mesh 1 holds the +y faces when <paramref name="topAsSecondSubMesh"/> is set.
    /// </summary>
    public static SliceGeometry Voxels(
        (int X, int Y, int Z)[] cells, float scale = 1, Vector3 offset = default, bool topAsSecondSubMesh = false)
    {
        var filled = cells.ToHashSet();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var main = new List<int>();
        var top = new List<int>();
        foreach (var cell in cells)
        {
            foreach (var d in Directions)
            {
                if (filled.Contains((cell.X + d.X, cell.Y + d.Y, cell.Z + d.Z)))
                {
                    continue;
                }

                var n = new Vector3(d.X, d.Y, d.Z);
                // Two in-plane unit axes; corner = cell centre + (n ± a ± b) / 2.
                var a = d.X != 0 ? Vector3.UnitY : Vector3.UnitX;
                var b = Vector3.Cross(n, a);
                var center = new Vector3(cell.X + 0.5f, cell.Y + 0.5f, cell.Z + 0.5f);
                Vector3[] corners =
                [
                    center + ((n - a - b) * 0.5f),
                    center + ((n + a - b) * 0.5f),
                    center + ((n + a + b) * 0.5f),
                    center + ((n - a + b) * 0.5f),
                ];
                if (Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), n) < 0)
                {
                    Array.Reverse(corners);
                }

                var first = positions.Count;
                foreach (var corner in corners)
                {
                    var p = (corner * scale) + offset;
                    positions.Add(p);
                    normals.Add(n);
                    uvs.Add(FaceUv(p, n));
                }

                var target = topAsSecondSubMesh && d.Y == 1 ? top : main;
                target.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }

        int[][] subMeshes = topAsSecondSubMesh ? [main.ToArray(), top.ToArray()] : [main.ToArray()];
        return new SliceGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), subMeshes);
    }

    /// <summary>uv of a point on an axis-aligned face: (p·U, p·(U × n)), unmirrored seen from outside.</summary>
    public static Vector2 FaceUv(Vector3 p, Vector3 n)
    {
        var u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        return new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, Vector3.Cross(u, n)));
    }

    /// <summary>UV sphere with a uv seam and per-segment pole vertices; 2·segments·(stacks − 1) triangles.</summary>
    public static SliceGeometry Sphere(int segments, int stacks, float radius = 1)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= stacks; i++)
        {
            var theta = Math.PI * i / stacks;
            for (var j = 0; j <= segments; j++)
            {
                // The seam column reuses column 0's angle so both copies are bit-identical.
                var phi = 2 * Math.PI * (j % segments) / segments;
                var n = i == 0 ? Vector3.UnitY
                    : i == stacks ? -Vector3.UnitY
                    : new Vector3(
                        (float)(Math.Sin(theta) * Math.Cos(phi)),
                        (float)Math.Cos(theta),
                        (float)(Math.Sin(theta) * Math.Sin(phi)));
                positions.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)j / segments, 1f - ((float)i / stacks)));
            }
        }

        var indices = new List<int>();
        var row = segments + 1;
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = (i * row) + j, b = a + 1, c = a + row + 1, d = a + row;
                if (i != 0)
                {
                    AddOutward(indices, positions, a, b, d);
                }

                if (i != stacks - 1)
                {
                    AddOutward(indices, positions, b, c, d);
                }
            }
        }

        return new SliceGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    private static void AddOutward(List<int> indices, List<Vector3> positions, int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        var outward = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa + pb + pc) > 0;
        indices.AddRange(outward ? [a, b, c] : [a, c, b]);
    }
}
