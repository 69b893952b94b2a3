/*
 * Turns the changes in a mesh into a list of buffer writes, keeping chunk contents in the plan
 * between calls so that an append sends only what is new. Plan first chooses between a rebuild and
 * an incremental pass, then resets every chunk's dirty marks, sizes the native chunks and adds
 * triangles, which may create copies and spill chunks. Only after that are capacities grown and
 * uploads emitted, because a chunk whose buffers must be re-created sends its whole content. The
 * dirty starts stored in each chunk link these steps: whatever lies past them when Emit runs is
 * uploaded.
 */
using SnipRun.Engine.Mathematics;
namespace SnipRun.Engine.Rendering;

/// <summary>
/// Decides, from a mesh's change record, which byte ranges of which GPU buffers to write. Meshes are cut into
/// chunks addressable with 16-bit indices: native chunk k owns mesh vertices [k·stride, (k+1)·stride). A
/// triangle goes to the chunk of its highest vertex, and its vertices from earlier chunks are copied into that
/// chunk's duplicate region (local indices from stride up to the chunk limit), so appending a strip only
/// touches the tail. A chunk whose duplicate region is full passes such triangles to spill chunks made only
/// of copies. Buffers grow geometrically, so appends rarely re-create them.
/// </summary>
public sealed class MeshUploadPlanner
{
    /// <summary>Vertices one 16-bit index buffer can address.</summary>
    public const int MaxIndexableVertices = 65_535;

    /// <summary>Native vertices per chunk; the rest of a chunk is room for copies of earlier vertices.</summary>
    public const int DefaultChunkStride = 61_440;

    public MeshUploadPlanner(int maxChunkVertices = MaxIndexableVertices, int chunkStride = DefaultChunkStride)
    {
        if (maxChunkVertices is < 4 or > MaxIndexableVertices)
            throw new ArgumentOutOfRangeException(nameof(maxChunkVertices));
        // The three spare slots guarantee that a triangle fits even if all its corners are copies.
        // With the smallest limit, 4, the only stride accepted is 1.
        if (chunkStride < 1 || chunkStride > maxChunkVertices - 3)
            throw new ArgumentOutOfRangeException(nameof(chunkStride), "A chunk needs room for at least one copied triangle.");
        MaxChunkVertices = maxChunkVertices;
        ChunkStride = chunkStride;
    }

    public int MaxChunkVertices { get; }

    public int ChunkStride { get; }

    /// <summary>Smallest buffer made for a dynamic mesh, so the first appends do not re-create it.</summary>
    public int DynamicMinimumVertices { get; init; } = 1024;

    /// <summary>Fills <paramref name="plan"/>'s upload lists for the mesh's changes since its last plan.</summary>
    public void Plan(Mesh mesh, GpuMeshPlan plan)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(plan);
        plan.VertexUploads.Clear();
        plan.IndexUploads.Clear();

        var n = mesh.VertexCount;
        var attributes = MeshAttributes.Of(mesh);
        var subCount = mesh.SubMeshCount;
        // Once chunks hold copies, an edit in one place can matter in another, so chunked meshes
        // take the incremental path only for pure appends.
        var chunked = n > ChunkStride || plan.nativeChunks.Count > 1 || plan.spillChunks.Count > 0;
        // A smaller vertex count also forces a rebuild, since stored triangles and copies could
        // refer to vertices that are gone.
        var full = plan.Version < 0 || mesh.NeedsFullRebuild || attributes != plan.Attributes
                   || subCount != plan.SubMeshCount || n < plan.VertexCount;

        // By default the dirty range is just the appended tail, from the previously planned count
        // to the current one. When nothing was appended it is empty.
        int vStart = plan.VertexCount, vEnd = n;
        if (!full)
        {
            if (mesh.DirtyVertexCount > 0)
            {
                // Widens the tail to one contiguous range that also covers the edits. With 100
                // planned vertices, 110 now and an edit at 20, vertices 20 to 109 are sent.
                vStart = Math.Min(vStart, mesh.DirtyVertexStart);
                vEnd = Math.Max(n, mesh.DirtyVertexStart + mesh.DirtyVertexCount);
            }
            // Earlier vertices may have copies in later chunks; rewriting them in place would leave those stale.
            if (chunked && vStart < plan.VertexCount)
                full = true;
            for (var s = 0; s < subCount && !full; s++)
            {
                // Copies are never removed one by one, so replacing indices in place would leave
                // unused copies filling the duplicate regions. An unchunked mesh has no copies and
                // only needs its index list refilled.
                if (chunked && mesh.AreIndicesReplaced(s))
                    full = true;
            }
        }

        // Must run before anything is added, because it records the present list ends as the dirty
        // starts.
        BeginChunks(plan);
        if (full)
        {
            ResetForRebuild(plan, attributes, subCount);
            vStart = 0;
            vEnd = n;
        }
        EnsureNativeChunks(plan, n, subCount);
        MarkNatives(plan, n, vStart, vEnd);

        for (var s = 0; s < subCount; s++)
        {
            var indices = mesh.GetIndices(s);
            int from;
            if (full || mesh.AreIndicesReplaced(s))
            {
                ClearSubMesh(plan, s);
                from = 0;
            }
            else
            {
                var range = mesh.GetDirtyIndexRange(s);
                // Rounds down to a triangle start. If 7 indices were there before, the loop below
                // took only the first 6, so an append starting at 7 resumes at 6 and picks up the
                // completed triangle.
                from = range.Count == 0 ? indices.Length : range.Start - range.Start % 3;
            }
            for (var i = from; i + 2 < indices.Length; i += 3)
                AddTriangle(plan, mesh, attributes, s, indices[i], indices[i + 1], indices[i + 2]);
        }

        // Has to follow the triangle loop, which can add spill chunks.
        plan.RebuildChunkList();
        var chunks = plan.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            GrowCapacities(plan, chunk, mesh.IsDynamic);
            Emit(plan, chunk, attributes);
        }
        // Stored last, since the steps above compare against the count of the previous plan.
        plan.VertexCount = n;
        plan.Version = mesh.Version;
    }

    private static void BeginChunks(GpuMeshPlan plan)
    {
        foreach (var list in (ReadOnlySpan<List<GpuChunk>>)[plan.nativeChunks, plan.spillChunks])
        {
            for (var i = 0; i < list.Count; i++)
                BeginChunk(list[i]);
        }
    }

    /// <summary>
    /// Marks a chunk as having nothing to upload: an empty native range, and copy and index starts
    /// at the current ends, so only later additions count as dirty.
    /// </summary>
    private static void BeginChunk(GpuChunk chunk)
    {
        chunk.Recreate = false;
        chunk.dirtyNativeStart = chunk.dirtyNativeEnd = 0;
        chunk.dirtyDupStart = chunk.DuplicateCount;
        for (var s = 0; s < chunk.SubMeshCount; s++)
            chunk.dirtyIndexStart[s] = chunk.indices[s].Count;
    }

    private static void ResetForRebuild(GpuMeshPlan plan, MeshAttributeMask attributes, int subCount)
    {
        plan.Attributes = attributes;
        plan.SubMeshCount = subCount;
        plan.VertexCount = 0;
        // Spill chunks hold nothing but copies, so they are retired and made again on demand,
        // while native chunks are emptied and reused.
        plan.RetiredChunks.AddRange(plan.spillChunks);
        plan.spillChunks.Clear();
        foreach (var chunk in plan.nativeChunks)
        {
            chunk.ResetContent();
            chunk.SetSubMeshCount(subCount);
            BeginChunk(chunk);
            chunk.dirtyDupStart = 0;
            // A full rebuild rewrites everything; keeping the buffers saves a re-creation when they still fit.
            for (var s = 0; s < subCount; s++)
                chunk.dirtyIndexStart[s] = 0;
        }
    }

    private void EnsureNativeChunks(GpuMeshPlan plan, int vertexCount, int subCount)
    {
        // Rounds up, with at least one chunk for an empty mesh. At the default stride 61,440
        // vertices need one chunk and 61,441 need two.
        var needed = Math.Max(1, (vertexCount + ChunkStride - 1) / ChunkStride);
        while (plan.nativeChunks.Count < needed)
        {
            var chunk = new GpuChunk(isSpill: false, plan.nativeChunks.Count * ChunkStride, ChunkStride);
            chunk.SetSubMeshCount(subCount);
            BeginChunk(chunk);
            plan.nativeChunks.Add(chunk);
        }
        if (plan.nativeChunks.Count > needed)
        {
            for (var i = needed; i < plan.nativeChunks.Count; i++)
                plan.RetiredChunks.Add(plan.nativeChunks[i]);
            plan.nativeChunks.RemoveRange(needed, plan.nativeChunks.Count - needed);
        }
    }

    /// <summary>
    /// Splits the mesh-wide dirty range into chunk-local ones. Growing from 61,000 to 70,000
    /// vertices at the default stride marks 61,000 to 61,440 in chunk 0 and 0 to 8,560 in chunk 1,
    /// ends exclusive. Chunks outside the range keep their empty marks.
    /// </summary>
    private void MarkNatives(GpuMeshPlan plan, int n, int vStart, int vEnd)
    {
        for (var k = 0; k < plan.nativeChunks.Count; k++)
        {
            var chunk = plan.nativeChunks[k];
            chunk.NativeCount = Math.Clamp(n - chunk.NativeStart, 0, ChunkStride);
            var lo = Math.Max(vStart, chunk.NativeStart);
            var hi = Math.Min(vEnd, chunk.NativeStart + chunk.NativeCount);
            if (hi > lo)
            {
                chunk.dirtyNativeStart = lo - chunk.NativeStart;
                chunk.dirtyNativeEnd = hi - chunk.NativeStart;
            }
        }
    }

    private static void ClearSubMesh(GpuMeshPlan plan, int subMesh)
    {
        foreach (var list in (ReadOnlySpan<List<GpuChunk>>)[plan.nativeChunks, plan.spillChunks])
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i].indices[subMesh].Clear();
                list[i].dirtyIndexStart[subMesh] = 0;
            }
        }
    }

    /// <summary>
    /// Room for the missing copies is checked before any is made, so a triangle is never split
    /// between chunks. At the default sizes, triangle (10, 61,439, 61,440) goes to chunk 1: the
    /// last corner is local 0, and the other two become copies at 61,440 and 61,441 if none exist
    /// yet.
    /// </summary>
    private void AddTriangle(GpuMeshPlan plan, Mesh mesh, MeshAttributeMask attributes, int subMesh, int a, int b, int c)
    {
        var high = Math.Max(a, Math.Max(b, c));
        var target = plan.nativeChunks[high / ChunkStride];
        if (target.DuplicateBase + target.DuplicateCount + CopiesNeeded(target, a, b, c) > MaxChunkVertices)
            target = SpillChunkFor(plan, a, b, c);
        var list = target.indices[subMesh];
        list.Add(LocalIndex(target, mesh, attributes, a));
        list.Add(LocalIndex(target, mesh, attributes, b));
        list.Add(LocalIndex(target, mesh, attributes, c));
    }

    private GpuChunk SpillChunkFor(GpuMeshPlan plan, int a, int b, int c)
    {
        if (plan.spillChunks.Count > 0)
        {
            // Only the newest spill chunk is tried; earlier ones are not searched again.
            var last = plan.spillChunks[^1];
            if (last.DuplicateCount + CopiesNeeded(last, a, b, c) <= MaxChunkVertices)
                return last;
        }
        var spill = new GpuChunk(isSpill: true, nativeStart: 0, duplicateBase: 0);
        spill.SetSubMeshCount(plan.SubMeshCount);
        BeginChunk(spill);
        plan.spillChunks.Add(spill);
        return spill;
    }

    /// <summary>
    /// Counts a repeated corner once, matching LocalIndex, which finds the copy made for the first
    /// occurrence.
    /// </summary>
    private static int CopiesNeeded(GpuChunk chunk, int a, int b, int c)
    {
        var needed = NeedsCopy(chunk, a) ? 1 : 0;
        if (b != a && NeedsCopy(chunk, b))
            needed++;
        if (c != a && c != b && NeedsCopy(chunk, c))
            needed++;
        return needed;
    }

    private static bool NeedsCopy(GpuChunk chunk, int vertex) =>
        (chunk.IsSpill || vertex < chunk.NativeStart) && !chunk.duplicateMap.ContainsKey(vertex);

    private static ushort LocalIndex(GpuChunk chunk, Mesh mesh, MeshAttributeMask attributes, int vertex)
    {
        if (!chunk.IsSpill && vertex >= chunk.NativeStart)
            return (ushort)(vertex - chunk.NativeStart);
        if (chunk.duplicateMap.TryGetValue(vertex, out var local))
            return local;
        // The slot is taken before the lists below grow. They stay parallel: entry i of each
        // belongs to local index DuplicateBase + i, and optional attributes get entries only when
        // the mesh has them.
        local = (ushort)(chunk.DuplicateBase + chunk.DuplicateCount);
        chunk.duplicateMap.Add(vertex, local);
        chunk.duplicateSources.Add(vertex);
        chunk.dupPositions.Add(mesh.Vertices[vertex]);
        if (attributes.Has(MeshAttribute.Normal))
            chunk.dupNormals.Add(mesh.Normals[vertex]);
        if (attributes.Has(MeshAttribute.Uv))
            chunk.dupUv.Add(mesh.Uv[vertex]);
        if (attributes.Has(MeshAttribute.Uv2))
            chunk.dupUv2.Add(mesh.Uv2[vertex]);
        if (attributes.Has(MeshAttribute.Color))
            chunk.dupColors.Add(mesh.Colors[vertex]);
        return local;
    }

    private void GrowCapacities(GpuMeshPlan plan, GpuChunk chunk, bool dynamic)
    {
        var minimum = dynamic ? Math.Min(DynamicMinimumVertices, MaxChunkVertices) : 1;
        var used = chunk.UsedVertexCount;
        // A capacity of zero means no buffer was sized yet, so even an unused chunk gets a
        // non-empty one.
        if (used > chunk.VertexCapacity || chunk.VertexCapacity == 0)
        {
            chunk.VertexCapacity = Grown(chunk.VertexCapacity, Math.Max(used, minimum), MaxChunkVertices);
            chunk.Recreate = true;
        }
        for (var s = 0; s < chunk.SubMeshCount; s++)
        {
            var count = chunk.indices[s].Count;
            var capacity = chunk.indexCapacity[s];
            if (count > capacity || capacity == 0)
            {
                chunk.indexCapacity[s] = Grown(capacity, Math.Max(count, dynamic ? minimum * 3 : 3), int.MaxValue);
                chunk.Recreate = true;
                // Staging grows with the GPU buffer, so appends between growths allocate nothing.
                chunk.indices[s].EnsureCapacity(chunk.indexCapacity[s]);
            }
        }
        if (chunk.Recreate)
            plan.BufferAllocations++;
    }

    /// <summary>
    /// Doubles at least, up to the limit: 1,024 with 1,025 required gives 2,048, while 40,000 with
    /// 40,001 required stops at 65,535 for vertices. The doubling is done in long so a large index
    /// capacity cannot overflow.
    /// </summary>
    private static int Grown(int current, int required, int limit) =>
        required <= current ? current : (int)Math.Min(limit, Math.Max(required, (long)current * 2));

    private static void Emit(GpuMeshPlan plan, GpuChunk chunk, MeshAttributeMask attributes)
    {
        int nativeLo = chunk.dirtyNativeStart, nativeHi = chunk.dirtyNativeEnd, dupLo = chunk.dirtyDupStart;
        // New buffers start without the old content, so everything live is sent, not just the
        // dirty part.
        if (chunk.Recreate)
        {
            nativeLo = 0;
            nativeHi = chunk.NativeCount;
            dupLo = 0;
        }
        for (var a = 0; a < MeshAttributes.Count; a++)
        {
            var attribute = (MeshAttribute)a;
            if (!attributes.Has(attribute))
                continue;
            // Source offsets count from the start of the mesh, destination offsets from the start
            // of the chunk. Local vertices 10 to 19 of chunk 1 are read from 61,450 and written at
            // 10.
            if (nativeHi > nativeLo)
                plan.VertexUploads.Add(new VertexUpload(chunk, attribute, UploadSource.Mesh,
                    chunk.NativeStart + nativeLo, nativeHi - nativeLo, nativeLo));
            // Copies are read from the chunk's own lists and land after its native region, or at
            // the start in a spill chunk.
            if (chunk.DuplicateCount > dupLo)
                plan.VertexUploads.Add(new VertexUpload(chunk, attribute, UploadSource.Duplicates,
                    dupLo, chunk.DuplicateCount - dupLo, chunk.DuplicateBase + dupLo));
        }
        for (var s = 0; s < chunk.SubMeshCount; s++)
        {
            var from = chunk.Recreate ? 0 : chunk.dirtyIndexStart[s];
            var count = chunk.indices[s].Count - from;
            if (count > 0)
                plan.IndexUploads.Add(new IndexUpload(chunk, s, from, count));
        }
    }
}
