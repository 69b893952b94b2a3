using System.Numerics;

namespace SnipRun.Engine.Slicing;

/// <summary>
/// Plain indexed triangle geometry the slicer reads and writes, independent of any renderer mesh.
/// </summary>
/// <remarks>
/// Front faces wind clockwise as seen from outside (left-handed convention), which makes
/// <c>Vector3.Cross(b - a, c - a)</c> of a triangle (a, b, c) point out of the solid.
/// Vertices may be split (same position, different normal or uv); the slicer matches
/// topology by position, so split copies must have bit-identical positions.
/// The arrays are held as given, not copied.
/// </remarks>
public sealed class SliceGeometry
{
    /// <exception cref="ArgumentException">Attribute arrays differ in length, or an index list is malformed.</exception>
    public SliceGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, params int[][] subMeshes)
        : this(positions, normals, uvs, subMeshes, validated: false)
    {
    }

    internal SliceGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[][] subMeshes, bool validated)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(subMeshes);
        if (!validated)
        {
            Validate(positions, normals, uvs, subMeshes);
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        SubMeshes = subMeshes;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Triangle index lists, three indices per triangle; one list per material.</summary>
    public int[][] SubMeshes { get; }

    public int VertexCount => Positions.Length;
    public int SubMeshCount => SubMeshes.Length;

    public int TriangleCount
    {
        get
        {
            var count = 0;
            foreach (var sub in SubMeshes)
            {
                count += sub.Length / 3;
            }

            return count;
        }
    }

    /// <summary>Enclosed volume; positive for a closed mesh wound as described on the type.</summary>
    public double SignedVolume()
    {
        double sum = 0;
        foreach (var sub in SubMeshes)
        {
            for (var i = 0; i + 2 < sub.Length; i += 3)
            {
                var a = Positions[sub[i]];
                var b = Positions[sub[i + 1]];
                var c = Positions[sub[i + 2]];
                // Doubles: the triple products of large meshes cancel heavily.
                double bxcX = (double)b.Y * c.Z - (double)b.Z * c.Y;
                double bxcY = (double)b.Z * c.X - (double)b.X * c.Z;
                double bxcZ = (double)b.X * c.Y - (double)b.Y * c.X;
                sum += a.X * bxcX + a.Y * bxcY + a.Z * bxcZ;
            }
        }

        return sum / 6.0;
    }

    private static void Validate(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[][] subMeshes)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException(
                $"Normals ({normals.Length}) and uvs ({uvs.Length}) must match positions ({positions.Length}).");
        }

        for (var s = 0; s < subMeshes.Length; s++)
        {
            var sub = subMeshes[s] ?? throw new ArgumentException($"Sub-mesh {s} is null.", nameof(subMeshes));
            if (sub.Length % 3 != 0)
            {
                throw new ArgumentException($"Sub-mesh {s} has {sub.Length} indices, not a multiple of 3.", nameof(subMeshes));
            }

            foreach (var index in sub)
            {
                if ((uint)index >= (uint)positions.Length)
                {
                    throw new ArgumentException($"Sub-mesh {s} references vertex {index} of {positions.Length}.", nameof(subMeshes));
                }
            }
        }
    }
}
