using System.Numerics;
using System.Runtime.InteropServices;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>An index range inside one sub-mesh's index list.</summary>
public readonly record struct IndexRange(int Start, int Count)
{
    public int End => Start + Count;
}

/// <summary>
/// Geometry: positions, optional normals, two texture-coordinate channels and colours, and sub-meshes of
/// 32-bit triangle indices. Storage grows by doubling and is read as spans. The mesh records what changed
/// since the backend last acknowledged an upload, so that appending touches only the new tail.
/// </summary>
public sealed partial class Mesh
{
    private readonly GrowBuffer<Vector3> vertices = new();
    private readonly GrowBuffer<Vector3> normals = new();
    private readonly GrowBuffer<Vector2> uv = new();
    private readonly GrowBuffer<Vector2> uv2 = new();
    private readonly GrowBuffer<Color> colors = new();
    private readonly List<GrowBuffer<int>> subMeshes = [new GrowBuffer<int>()];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>A hint that the mesh changes often; the backend keeps spare capacity for it.</summary>
    public bool IsDynamic { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Count;

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == subMeshes.Count)
                return;
            while (subMeshes.Count < value)
                subMeshes.Add(new GrowBuffer<int>());
            if (subMeshes.Count > value)
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            MarkFullRebuild();
        }
    }

    public ReadOnlySpan<Vector3> Vertices => vertices.Span;

    /// <summary>Empty when the mesh has no normals.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.Span;

    public ReadOnlySpan<Vector2> Uv => uv.Span;

    public ReadOnlySpan<Vector2> Uv2 => uv2.Span;

    public ReadOnlySpan<Color> Colors => colors.Span;

    public bool HasNormals => normals.Count > 0;
    public bool HasUv => uv.Count > 0;
    public bool HasUv2 => uv2.Count > 0;
    public bool HasColors => colors.Count > 0;

    public ReadOnlySpan<int> GetIndices(int subMesh) => subMeshes[subMesh].Span;

    public int GetIndexCount(int subMesh) => subMeshes[subMesh].Count;

    /// <summary>Total indices over all sub-meshes.</summary>
    public int IndexCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < subMeshes.Count; i++)
                total += subMeshes[i].Count;
            return total;
        }
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Reserves room so that appends up to these counts allocate nothing.</summary>
    public void EnsureCapacity(int vertexCount, int indexCount, int subMesh = 0)
    {
        vertices.EnsureCapacity(vertexCount);
        if (normals.Count > 0 || vertices.Count == 0)
            normals.EnsureCapacity(vertexCount);
        if (uv.Count > 0 || vertices.Count == 0)
            uv.EnsureCapacity(vertexCount);
        if (uv2.Count > 0)
            uv2.EnsureCapacity(vertexCount);
        if (colors.Count > 0)
            colors.EnsureCapacity(vertexCount);
        if (subMesh >= subMeshes.Count)
            SubMeshCount = subMesh + 1;
        subMeshes[subMesh].EnsureCapacity(indexCount);
    }

    /// <summary>Drops all geometry; capacity is kept so that refilling does not allocate.</summary>
    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uv.Clear();
        uv2.Clear();
        colors.Clear();
        for (var i = 0; i < subMeshes.Count; i++)
            subMeshes[i].Clear();
        Bounds = default;
        MarkFullRebuild();
    }

    public void SetVertices(List<Vector3> values) => SetVertices(CollectionsMarshal.AsSpan(values));

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        var layoutChanged = values.Length != vertices.Count;
        vertices.Assign(values);
        if (layoutChanged)
        {
            // Attributes sized for the old vertex count no longer line up.
            TrimAttribute(normals);
            TrimAttribute(uv);
            TrimAttribute(uv2);
            TrimAttribute(colors);
            MarkFullRebuild();
        }
        else
        {
            MarkVerticesDirty(0, values.Length);
        }
    }

    /// <summary>
    /// Overwrites vertices from <paramref name="start"/> in place, without changing the count, so only that
    /// range is marked for upload (editing the tail of a long mesh stays cheap).
    /// </summary>
    public void SetVertices(int start, ReadOnlySpan<Vector3> values)
    {
        if (start < 0 || start > vertices.Count - values.Length)
            throw new ArgumentOutOfRangeException(nameof(start), start,
                $"{values.Length} vertices from {start} do not fit in the {vertices.Count} vertices.");
        values.CopyTo(vertices.Span[start..]);
        MarkVerticesDirty(start, values.Length);
    }

    public void SetNormals(List<Vector3> values) => SetNormals(CollectionsMarshal.AsSpan(values));

    public void SetNormals(ReadOnlySpan<Vector3> values) => SetAttribute(normals, values);

    public void SetUVs(int channel, List<Vector2> values) => SetUVs(channel, CollectionsMarshal.AsSpan(values));

    public void SetUVs(int channel, ReadOnlySpan<Vector2> values) => SetAttribute(UvChannel(channel), values);

    public void SetColors(List<Color> values) => SetColors(CollectionsMarshal.AsSpan(values));

    public void SetColors(ReadOnlySpan<Color> values) => SetAttribute(colors, values);

    public void SetTriangles(List<int> indices, int subMesh) => SetTriangles(CollectionsMarshal.AsSpan(indices), subMesh);

    /// <summary>Replaces one sub-mesh's triangles.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        ValidateTriangles(indices, vertices.Count);
        if (subMesh >= subMeshes.Count)
            SubMeshCount = subMesh + 1;
        subMeshes[subMesh].Assign(indices);
        MarkIndicesReplaced(subMesh);
    }

    /// <summary>
    /// Appends vertices; an attribute span may be empty when the mesh lacks that attribute (or to fill the
    /// default). Returns the index of the first new vertex.
    /// </summary>
    public int AppendVertices(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> vertexNormals = default,
        ReadOnlySpan<Vector2> texCoords = default,
        ReadOnlySpan<Vector2> texCoords2 = default,
        ReadOnlySpan<Color> vertexColors = default)
    {
        var start = vertices.Count;
        var count = positions.Length;
        AppendAttribute(normals, vertexNormals, count, start, Vector3.Zero);
        AppendAttribute(uv, texCoords, count, start, Vector2.Zero);
        AppendAttribute(uv2, texCoords2, count, start, Vector2.Zero);
        AppendAttribute(colors, vertexColors, count, start, Color.White);
        vertices.AddRange(positions);
        MarkVerticesDirty(start, count);
        return start;
    }

    /// <summary>Appends triangles (indices into the whole vertex list) to one sub-mesh.</summary>
    public void AppendTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        ValidateTriangles(indices, vertices.Count);
        if (subMesh >= subMeshes.Count)
            SubMeshCount = subMesh + 1;
        var list = subMeshes[subMesh];
        var start = list.Count;
        list.AddRange(indices);
        MarkIndicesAppended(subMesh, start, indices.Length);
    }

    public void RecalculateBounds()
    {
        var span = vertices.Span;
        if (span.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = span[0];
        var max = span[0];
        for (var i = 1; i < span.Length; i++)
        {
            min = Vector3.Min(min, span[i]);
            max = Vector3.Max(max, span[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Area-weighted vertex normals from every sub-mesh's triangles. With clockwise front faces in a
    /// left-handed space, cross(b − a, c − a) points out of the front.
    /// </summary>
    public void RecalculateNormals()
    {
        normals.Resize(vertices.Count);
        var n = normals.Span;
        n.Clear();
        var v = vertices.Span;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            var idx = subMeshes[s].Span;
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        MarkVerticesDirty(0, vertices.Count);
    }

    private GrowBuffer<Vector2> UvChannel(int channel) => channel switch
    {
        0 => uv,
        1 => uv2,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Meshes have texture channels 0 and 1."),
    };

    private void SetAttribute<T>(GrowBuffer<T> target, ReadOnlySpan<T> values) where T : unmanaged
    {
        if (values.Length != 0 && values.Length != vertices.Count)
            throw new ArgumentException($"Expected {vertices.Count} values (one per vertex), got {values.Length}.", nameof(values));
        var hadIt = target.Count > 0;
        target.Assign(values);
        if (hadIt != (values.Length > 0))
            MarkFullRebuild();
        else
            MarkVerticesDirty(0, values.Length);
    }

    private void AppendAttribute<T>(GrowBuffer<T> target, ReadOnlySpan<T> values, int count, int start, T fill)
        where T : unmanaged
    {
        if (values.Length != 0 && values.Length != count)
            throw new ArgumentException($"Expected {count} values per attribute, got {values.Length}.");
        if (target.Count == 0 && values.Length == 0)
            return;
        if (target.Count == 0 && start > 0)
        {
            // A new attribute on existing vertices changes the layout.
            target.AddFill(fill, start);
            MarkFullRebuild();
        }
        if (values.Length == 0)
            target.AddFill(fill, count);
        else
            target.AddRange(values);
    }

    private void TrimAttribute<T>(GrowBuffer<T> target) where T : unmanaged
    {
        if (target.Count != vertices.Count)
            target.Clear();
    }

    private static void ValidateTriangles(ReadOnlySpan<int> indices, int vertexCount)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle lists hold a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], $"Index {i} is outside the {vertexCount} vertices.");
        }
    }
}
