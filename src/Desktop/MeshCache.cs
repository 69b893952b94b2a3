/*
 * Keeps engine meshes uploaded to OpenGL buffers and hands out raylib meshes to draw them with.
 * Sync is called for a mesh in the frame it is used: it has the planner work out the changes,
 * frees retired chunks, creates missing buffers, writes vertices and indices, then refreshes the
 * counts. The buffers hang on each chunk's BackendData, where MeshesOf finds them after a Sync.
 * Collect and Dispose release them, and all the GPU work needs the window's OpenGL context.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using SnipRun.Engine.Rendering;
using EngineMesh = SnipRun.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace SnipRun.Desktop;

/// <summary>
/// GPU copies of engine meshes. Each mesh keeps a <see cref="GpuMeshPlan"/>; only the ranges the planner
/// names are written, in place, and buffers are re-created only when a chunk outgrows its capacity.
/// Every chunk has one buffer per attribute and, per sub-mesh, a vertex array with its own index buffer.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // Raylib's default attribute locations, bound by name when it links a program.
    private static readonly uint[] Locations = [0, 2, 1, 5, 3];
    /// <summary>
    /// Floats per vertex, in the same order as Locations: position, normal, uv, uv2, colour.
    /// Buffers are read as tightly packed, so these must match the uploaded element sizes.
    /// </summary>
    private static readonly int[] Components = [3, 3, 2, 2, 4];
    private const int GlFloat = 0x1406;

    internal sealed class ChunkBuffers
    {
        public readonly uint[] Vbo = new uint[MeshAttributes.Count];
        public uint[] Vao = [];
        public uint[] Ebo = [];
        public RlMesh[] Meshes = [];
        /// <summary>
        /// Unmanaged, because RlMesh.VboId is a raw pointer. The chunk's sub-meshes share this one
        /// table, and Free releases it.
        /// </summary>
        public nint VboTable;
    }

    internal sealed class Entry
    {
        public readonly GpuMeshPlan Plan = new();
        /// <summary>
        /// Starts at -1 so that a new entry does not match a mesh whose version counts up from
        /// zero.
        /// </summary>
        public int UploadedVersion = -1;
        public int LastUsedFrame;
    }

    private readonly Dictionary<EngineMesh, Entry> entries = [];
    private readonly List<EngineMesh> stale = [];
    private readonly MeshUploadPlanner planner = new();
    /// <summary>
    /// Raylib's DrawMesh checks only that the index pointer is not null to choose an indexed draw;
    /// the real indices come from the vertex array's element buffer. Every RlMesh here shares this
    /// pointer.
    /// </summary>
    private readonly nint dummyIndices = Marshal.AllocHGlobal(sizeof(ushort) * 3);

    /// <summary>Bytes written to GPU buffers since the counter was last reset.</summary>
    public long UploadedBytes { get; set; }

    /// <summary>Buffer writes since the counter was last reset.</summary>
    public int Uploads { get; set; }

    /// <summary>
    /// Goes up by one for each chunk built, however many buffers that chunk needs.
    /// </summary>
    public int BufferCreations { get; private set; }

    public Entry Sync(EngineMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries.Add(mesh, entry);
        }
        // Stamped before the early return, so a mesh that is drawn but never changes is not
        // collected.
        entry.LastUsedFrame = frame;
        if (entry.UploadedVersion == mesh.Version && !mesh.HasChanges)
            return entry;
        var plan = entry.Plan;
        planner.Plan(mesh, plan);
        // Element buffer bindings belong to the bound vertex array, so none is left bound while
        // buffers are deleted and created.
        Rlgl.DisableVertexArray();
        // Collect and Dispose walk only Plan.Chunks, so retired chunks have to be freed here.
        foreach (var retired in plan.RetiredChunks)
            Free(retired);
        plan.RetiredChunks.Clear();
        var chunks = plan.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            // New buffers start without data, so this has to come before the uploads.
            if (chunks[i].Recreate || chunks[i].BackendData is null)
                Create(chunks[i], plan.Attributes);
        }
        foreach (var upload in plan.VertexUploads)
            WriteVertices(mesh, upload);
        foreach (var upload in plan.IndexUploads)
            WriteIndices(upload);
        for (var i = 0; i < chunks.Count; i++)
            UpdateCounts(chunks[i]);
        mesh.AcknowledgeUpload();
        entry.UploadedVersion = mesh.Version;
        return entry;
    }

    /// <summary>Drops meshes no renderer drew for a while.</summary>
    public void Collect(int frame, int unusedFrames = 300)
    {
        stale.Clear();
        foreach (var (mesh, entry) in entries)
        {
            // With the default of 300, a mesh last used in frame 100 survives frame 400 and goes
            // in frame 401.
            if (frame - entry.LastUsedFrame > unusedFrames)
                stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            foreach (var chunk in entries[mesh].Plan.Chunks)
                Free(chunk);
            entries.Remove(mesh);
        }
    }

    /// <summary>
    /// One mesh per sub-mesh. The chunk must have been through Sync, and the span should not be
    /// kept across another Sync, which may replace the array and free its buffers.
    /// </summary>
    public static ReadOnlySpan<RlMesh> MeshesOf(GpuChunk chunk) => ((ChunkBuffers)chunk.BackendData!).Meshes;

    private void Create(GpuChunk chunk, MeshAttributeMask attributes)
    {
        Free(chunk);
        BufferCreations++;
        var b = new ChunkBuffers();
        for (var a = 0; a < MeshAttributes.Count; a++)
        {
            if (attributes.Has((MeshAttribute)a))
                b.Vbo[a] = Rlgl.LoadVertexBuffer(null, chunk.VertexCapacity * MeshAttributes.SizeOf((MeshAttribute)a), true);
        }
        var subs = chunk.SubMeshCount;
        b.Vao = new uint[subs];
        b.Ebo = new uint[subs];
        b.Meshes = new RlMesh[subs];
        b.VboTable = Marshal.AllocHGlobal(sizeof(uint) * 9);
        var table = (uint*)b.VboTable;
        // AllocHGlobal does not clear memory, and a zero marks an attribute the mesh lacks.
        for (var i = 0; i < 9; i++)
            table[i] = 0;
        // Slots follow shader locations, not attribute order: uv is attribute 2 but goes in slot
        // 1.
        for (var a = 0; a < MeshAttributes.Count; a++)
            table[Locations[a]] = b.Vbo[a];
        for (var s = 0; s < subs; s++)
        {
            b.Vao[s] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.Vao[s]);
            for (var a = 0; a < MeshAttributes.Count; a++)
            {
                if (b.Vbo[a] == 0)
                    continue;
                // The attribute pointer set next captures whichever vertex buffer is bound, so the
                // binding comes first.
                Rlgl.EnableVertexBuffer(b.Vbo[a]);
                Rlgl.SetVertexAttribute(Locations[a], Components[a], GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute(Locations[a]);
            }
            // Loaded while the vertex array is bound, which ties the two together. A sub-mesh with
            // no index capacity still gets room for one index, 2 bytes.
            b.Ebo[s] = Rlgl.LoadVertexBufferElement(null, Math.Max(1, chunk.GetIndexCapacity(s)) * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            b.Meshes[s] = new RlMesh
            {
                VaoId = b.Vao[s],
                VboId = table,
                Indices = (ushort*)dummyIndices,
            };
        }
        chunk.BackendData = b;
    }

    /// <summary>
    /// The Vbo indexes must equal the MeshAttribute values, since Create fills the array by them.
    /// SourceStart counts within whichever array is chosen, the chunk's duplicates or the mesh's
    /// own.
    /// </summary>
    private void WriteVertices(EngineMesh mesh, in VertexUpload u)
    {
        var b = (ChunkBuffers)u.Chunk.BackendData!;
        var dup = u.Source == UploadSource.Duplicates;
        var bytes = u.ByteCount;
        switch (u.Attribute)
        {
            case MeshAttribute.Position:
                Write(b.Vbo[0], dup ? u.Chunk.DuplicatePositions : mesh.Vertices, u, bytes);
                break;
            case MeshAttribute.Normal:
                Write(b.Vbo[1], dup ? u.Chunk.DuplicateNormals : mesh.Normals, u, bytes);
                break;
            case MeshAttribute.Uv:
                Write(b.Vbo[2], dup ? u.Chunk.DuplicateUv : mesh.Uv, u, bytes);
                break;
            case MeshAttribute.Uv2:
                Write(b.Vbo[3], dup ? u.Chunk.DuplicateUv2 : mesh.Uv2, u, bytes);
                break;
            case MeshAttribute.Color:
                Write(b.Vbo[4], dup ? u.Chunk.DuplicateColors : mesh.Colors, u, bytes);
                break;
        }
    }

    private void Write<T>(uint vbo, ReadOnlySpan<T> source, in VertexUpload u, int bytes) where T : unmanaged
    {
        // Slice throws if the planned range runs past the source, before anything reaches the GPU.
        fixed (T* p = source.Slice(u.SourceStart, u.Count))
            Rlgl.UpdateVertexBuffer(vbo, p, bytes, u.ByteOffset);
        UploadedBytes += bytes;
        Uploads++;
    }

    private void WriteIndices(in IndexUpload u)
    {
        var b = (ChunkBuffers)u.Chunk.BackendData!;
        // The element binding belongs to the vertex array, so bind it while writing.
        Rlgl.EnableVertexArray(b.Vao[u.SubMesh]);
        fixed (ushort* p = u.Chunk.GetIndices(u.SubMesh).Slice(u.Start, u.Count))
            Rlgl.UpdateVertexBufferElements(b.Ebo[u.SubMesh], p, u.ByteCount, u.ByteOffset);
        Rlgl.DisableVertexArray();
        UploadedBytes += u.ByteCount;
        Uploads++;
    }

    private static void UpdateCounts(GpuChunk chunk)
    {
        var b = (ChunkBuffers)chunk.BackendData!;
        for (var s = 0; s < b.Meshes.Length; s++)
        {
            b.Meshes[s].VertexCount = chunk.UsedVertexCount;
            // Three indices make a triangle, so 36 give 12. Indexing the array changes the stored
            // struct itself, not a copy.
            b.Meshes[s].TriangleCount = chunk.GetIndices(s).Length / 3;
        }
    }

    /// <summary>
    /// Does nothing for a chunk without buffers. Clearing BackendData at the end keeps a repeated
    /// call from freeing the table twice.
    /// </summary>
    private static void Free(GpuChunk chunk)
    {
        if (chunk.BackendData is not ChunkBuffers b)
            return;
        foreach (var vao in b.Vao)
            Rlgl.UnloadVertexArray(vao);
        foreach (var ebo in b.Ebo)
            Rlgl.UnloadVertexBuffer(ebo);
        foreach (var vbo in b.Vbo)
        {
            if (vbo != 0)
                Rlgl.UnloadVertexBuffer(vbo);
        }
        Marshal.FreeHGlobal(b.VboTable);
        chunk.BackendData = null;
    }

    /// <summary>
    /// Has to run while the OpenGL context still exists. The shared index pointer goes last, after
    /// the meshes that hold it.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            foreach (var chunk in entry.Plan.Chunks)
                Free(chunk);
        }
        entries.Clear();
        Marshal.FreeHGlobal(dummyIndices);
    }
}
