using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Rendering;

/// <summary>Vertex attributes as the backend stores them, one buffer each.</summary>
public enum MeshAttribute
{
    Position,
    Normal,
    Uv,
    Uv2,
    Color,
}

[Flags]
public enum MeshAttributeMask
{
    None = 0,
    Position = 1 << MeshAttribute.Position,
    Normal = 1 << MeshAttribute.Normal,
    Uv = 1 << MeshAttribute.Uv,
    Uv2 = 1 << MeshAttribute.Uv2,
    Color = 1 << MeshAttribute.Color,
}

public static class MeshAttributes
{
    public const int Count = 5;

    /// <summary>Bytes per vertex of an attribute: float positions and normals, float pairs, float RGBA.</summary>
    public static int SizeOf(MeshAttribute attribute) => attribute switch
    {
        MeshAttribute.Position or MeshAttribute.Normal => 12,
        MeshAttribute.Uv or MeshAttribute.Uv2 => 8,
        MeshAttribute.Color => 16,
        _ => throw new ArgumentOutOfRangeException(nameof(attribute)),
    };

    public static MeshAttributeMask Of(Mesh mesh)
    {
        var mask = MeshAttributeMask.Position;
        if (mesh.HasNormals)
            mask |= MeshAttributeMask.Normal;
        if (mesh.HasUv)
            mask |= MeshAttributeMask.Uv;
        if (mesh.HasUv2)
            mask |= MeshAttributeMask.Uv2;
        if (mesh.HasColors)
            mask |= MeshAttributeMask.Color;
        return mask;
    }

    public static bool Has(this MeshAttributeMask mask, MeshAttribute attribute) =>
        (mask & (MeshAttributeMask)(1 << (int)attribute)) != 0;
}

/// <summary>Where a vertex upload reads from: the mesh itself, or a chunk's copies of earlier vertices.</summary>
public enum UploadSource
{
    Mesh,
    Duplicates,
}

/// <summary>
/// One vertex-buffer write: <see cref="Count"/> vertices of one attribute from <see cref="SourceStart"/>
/// into the chunk's buffer at vertex <see cref="DestinationVertex"/>.
/// </summary>
public readonly record struct VertexUpload(
    GpuChunk Chunk, MeshAttribute Attribute, UploadSource Source, int SourceStart, int Count, int DestinationVertex)
{
    public int ByteCount => Count * MeshAttributes.SizeOf(Attribute);

    public int ByteOffset => DestinationVertex * MeshAttributes.SizeOf(Attribute);
}

/// <summary>One index-buffer write of 16-bit indices taken from the chunk's index list of a sub-mesh.</summary>
public readonly record struct IndexUpload(GpuChunk Chunk, int SubMesh, int Start, int Count)
{
    public int ByteCount => Count * sizeof(ushort);

    public int ByteOffset => Start * sizeof(ushort);
}

/// <summary>
/// A piece of a mesh small enough for 16-bit indices. A native chunk owns a contiguous vertex range of the
/// mesh; triangles reaching back into earlier chunks copy those vertices into the chunk's duplicate region,
/// which starts at <see cref="DuplicateBase"/>. A spill chunk owns no range and holds only copies.
/// </summary>
public sealed class GpuChunk
{
    internal readonly List<GrowBuffer<ushort>> indices = [];
    internal readonly List<int> indexCapacity = [];
    internal readonly GrowBuffer<int> duplicateSources = new();
    internal readonly Dictionary<int, ushort> duplicateMap = [];
    internal readonly GrowBuffer<Vector3> dupPositions = new();
    internal readonly GrowBuffer<Vector3> dupNormals = new();
    internal readonly GrowBuffer<Vector2> dupUv = new();
    internal readonly GrowBuffer<Vector2> dupUv2 = new();
    internal readonly GrowBuffer<Color> dupColors = new();

    internal GpuChunk(bool isSpill, int nativeStart, int duplicateBase)
    {
        IsSpill = isSpill;
        NativeStart = nativeStart;
        DuplicateBase = duplicateBase;
    }

    public bool IsSpill { get; }

    /// <summary>First mesh vertex owned by this chunk.</summary>
    public int NativeStart { get; }

    public int NativeCount { get; internal set; }

    /// <summary>Local index of the first duplicate.</summary>
    public int DuplicateBase { get; }

    public int DuplicateCount => duplicateSources.Count;

    /// <summary>Vertices the chunk's buffers hold room for.</summary>
    public int VertexCapacity { get; internal set; }

    /// <summary>Vertices in use, duplicates included (the highest local index + 1).</summary>
    public int UsedVertexCount => DuplicateCount > 0 ? DuplicateBase + DuplicateCount : NativeCount;

    /// <summary>True when this plan (re)sized the buffers: the backend recreates them before uploading.</summary>
    public bool Recreate { get; internal set; }

    // Per-plan change marks: what the current plan must write.
    internal int dirtyNativeStart;
    internal int dirtyNativeEnd;
    internal int dirtyDupStart;
    internal readonly List<int> dirtyIndexStart = [];

    /// <summary>Slot for the backend's GPU handles.</summary>
    public object? BackendData { get; set; }

    public int SubMeshCount => indices.Count;

    public ReadOnlySpan<ushort> GetIndices(int subMesh) => indices[subMesh].Span;

    public int GetIndexCapacity(int subMesh) => indexCapacity[subMesh];

    /// <summary>Mesh vertex that each duplicate copies, in local order.</summary>
    public ReadOnlySpan<int> DuplicateSources => duplicateSources.Span;

    public ReadOnlySpan<Vector3> DuplicatePositions => dupPositions.Span;
    public ReadOnlySpan<Vector3> DuplicateNormals => dupNormals.Span;
    public ReadOnlySpan<Vector2> DuplicateUv => dupUv.Span;
    public ReadOnlySpan<Vector2> DuplicateUv2 => dupUv2.Span;
    public ReadOnlySpan<Color> DuplicateColors => dupColors.Span;

    internal void SetSubMeshCount(int count)
    {
        while (indices.Count < count)
        {
            indices.Add(new GrowBuffer<ushort>());
            indexCapacity.Add(0);
            dirtyIndexStart.Add(0);
        }
        if (indices.Count > count)
        {
            indices.RemoveRange(count, indices.Count - count);
            indexCapacity.RemoveRange(count, indexCapacity.Count - count);
            dirtyIndexStart.RemoveRange(count, dirtyIndexStart.Count - count);
        }
    }

    internal void ResetContent()
    {
        NativeCount = 0;
        duplicateSources.Clear();
        duplicateMap.Clear();
        dupPositions.Clear();
        dupNormals.Clear();
        dupUv.Clear();
        dupUv2.Clear();
        dupColors.Clear();
        for (var i = 0; i < indices.Count; i++)
            indices[i].Clear();
    }
}

/// <summary>The GPU-side state of one mesh as the planner sees it, and the writes its last plan asks for.</summary>
public sealed class GpuMeshPlan
{
    internal readonly List<GpuChunk> nativeChunks = [];
    internal readonly List<GpuChunk> spillChunks = [];
    private readonly List<GpuChunk> chunks = [];

    public List<VertexUpload> VertexUploads { get; } = [];

    public List<IndexUpload> IndexUploads { get; } = [];

    /// <summary>Chunks dropped by the last plans; the backend frees their buffers and clears this list.</summary>
    public List<GpuChunk> RetiredChunks { get; } = [];

    /// <summary>Every chunk, natives first; the draw order.</summary>
    public IReadOnlyList<GpuChunk> Chunks => chunks;

    public MeshAttributeMask Attributes { get; internal set; }

    public int SubMeshCount { get; internal set; }

    /// <summary>Mesh vertices the GPU holds.</summary>
    public int VertexCount { get; internal set; }

    /// <summary>Mesh version of the last plan.</summary>
    public int Version { get; internal set; } = -1;

    /// <summary>Buffers created or re-created over this plan's life: growth should make this rare.</summary>
    public int BufferAllocations { get; internal set; }

    public long UploadedBytes
    {
        get
        {
            long total = 0;
            foreach (var u in VertexUploads)
                total += u.ByteCount;
            foreach (var u in IndexUploads)
                total += u.ByteCount;
            return total;
        }
    }

    internal void RebuildChunkList()
    {
        chunks.Clear();
        chunks.AddRange(nativeChunks);
        chunks.AddRange(spillChunks);
    }
}
