using System.Numerics;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Meshes;

/// <summary>
/// A 2D cross-section: vertices in the section plane and an outline of segments joining them. The trail
/// generator stamps it once per loop and the road extruder sweeps it along a curve.
/// </summary>
public sealed class Mesh2D : DataAsset
{
    /// <summary>One vertex of the section: where it lies, which way it faces, and its texture coordinate across.</summary>
    public record struct Vertex
    {
        public Vector2 point;
        public Vector2 normal;
        public float u;

        public Vertex(Vector2 point, Vector2 normal, float u)
        {
            this.point = point;
            this.normal = normal;
            this.u = u;
        }
    }

    /// <summary>Pairs of indices into <see cref="vertices"/>, one pair per outline segment.</summary>
    public int[] lineIndices = [];

    public Vertex[] vertices = [];

    public int VertexCount => vertices.Length;

    /// <summary>Entries of <see cref="lineIndices"/>: twice the number of segments.</summary>
    public int LineCount => lineIndices.Length;

    /// <summary>Length of the whole outline: the sum of its segments' lengths.</summary>
    public float CalcUspan()
    {
        ThrowIfMalformed();
        var span = 0f;
        for (var i = 0; i < lineIndices.Length; i += 2)
            span += Vector2.Distance(vertices[lineIndices[i]].point, vertices[lineIndices[i + 1]].point);
        return span;
    }

    /// <summary>
    /// Throws when the outline has a dangling half segment or points at a missing vertex, so a builder can
    /// refuse the section before it has written half a loop.
    /// </summary>
    internal void ThrowIfMalformed()
    {
        if (lineIndices.Length % 2 != 0)
            throw new IndexOutOfRangeException(
                $"Cross-section '{Name}' has {lineIndices.Length} line indices; its last segment has no end.");
        for (var i = 0; i < lineIndices.Length; i++)
        {
            if ((uint)lineIndices[i] >= (uint)vertices.Length)
                throw new IndexOutOfRangeException(
                    $"Cross-section '{Name}' line index {i} is {lineIndices[i]}, outside its {vertices.Length} vertices.");
        }
    }
}
