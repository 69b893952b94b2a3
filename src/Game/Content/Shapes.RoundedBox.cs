using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

internal static partial class Shapes
{
    /// <summary>How a rounded box lays its texture on the faces of its second sub-mesh.</summary>
    public enum EdgeMapping
    {
        /// <summary>World units along both of the face's axes, as on the big faces.</summary>
        WorldUnits,

        /// <summary>u across the box's depth (z) from 0 to 1, v in world units along the face's other axis.</summary>
        AcrossDepth,
    }

    /// <summary>
    /// A closed box with rounded edges, centred on the origin; with <paramref name="split"/>, in two sub-meshes:
    /// the faces facing ±z first, then the four round them (otherwise all in one). Edges are rounded with <paramref name="radius"/> in <paramref name="segments"/> flat
    /// steps (1: a chamfer); uvs are world units along each face. With <paramref name="unitSpace"/> the mesh is
    /// divided by <paramref name="size"/>, so an object scaled by <paramref name="size"/> shows the rounding and
    /// the texture at their true size (normals are taken through the same squash, so the scale restores them).
    /// Points on an edge shared by two faces are computed from the same numbers, so the mesh is watertight.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments, bool unitSpace, bool split, EdgeMapping edges = EdgeMapping.WorldUnits)
    {
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, 0.49f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        var n = r > 0f ? Math.Max(1, segments) : 0;
        var inner = h - new Vector3(r);
        float[][] grid = [Coordinates(h.X, inner.X, r, n), Coordinates(h.Y, inner.Y, r, n), Coordinates(h.Z, inner.Z, r, n)];
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        List<int> liners = [], rims = [];
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var (b, c) = axis switch { 0 => (2, 1), 1 => (0, 2), _ => (0, 1) };
                var outward = Axis(axis) * sign;
                var tris = axis == 2 || !split ? liners : rims;
                var start = positions.Count;
                var columns = grid[c].Length;
                foreach (var u in grid[b])
                {
                    foreach (var v in grid[c])
                    {
                        var p = Vector3.Zero;
                        p = With(p, axis, sign * Get(h, axis));
                        p = With(p, b, u);
                        p = With(p, c, v);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var offset = p - core;
                        var normal = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : outward;
                        var position = r > 0f ? core + normal * r : p;
                        var uv = axis != 2 && edges == EdgeMapping.AcrossDepth
                            ? new Vector2(p.Z / size.Z + 0.5f, axis == 0 ? p.Y : p.X)
                            : new Vector2(u, v);
                        if (unitSpace)
                        {
                            position /= size;
                            normal = Vector3.Normalize(normal * size);
                        }
                        positions.Add(position);
                        normals.Add(normal);
                        uvs.Add(uv);
                    }
                }
                for (var i = 0; i + 1 < grid[b].Length; i++)
                {
                    for (var j = 0; j + 1 < columns; j++)
                    {
                        int a00 = start + i * columns + j, a01 = a00 + 1, a10 = a00 + columns, a11 = a10 + 1;
                        AddFacing(tris, positions, a00, a10, a11, outward);
                        AddFacing(tris, positions, a00, a11, a01, outward);
                    }
                }
            }
        }
        var mesh = new Mesh("rounded box");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(liners, 0);
        if (split)
            mesh.SetTriangles(rims, 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Grid lines along one axis: the ends, the rounding's steps at even angles, and the flat middle.</summary>
    private static float[] Coordinates(float half, float inner, float radius, int segments)
    {
        if (segments == 0)
            return [-half, half];
        var side = new float[segments + 1];
        for (var k = 0; k <= segments; k++)
            side[k] = k == segments ? half : inner + radius * MathF.Tan(k / (float)segments * MathF.PI / 4f);
        var all = new float[2 * side.Length];
        for (var k = 0; k < side.Length; k++)
        {
            all[side.Length - 1 - k] = -side[k];
            all[side.Length + k] = side[k];
        }
        return all;
    }

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
