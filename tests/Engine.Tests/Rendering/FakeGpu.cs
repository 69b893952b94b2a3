/*
 * Stands in for graphics memory so that upload plans can be checked by their result. A test lets
 * the planner fill a plan, passes it to Apply, and then compares Triangles, read from the stored
 * buffers, with MeshTriangles, read straight from the mesh. Buffers live on between calls to
 * Apply, so a range the planner forgets to upload shows up as stale or zero data.
 */
using System.Numerics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

/// <summary>Applies a plan's writes to plain arrays, as a GPU would, so tests can compare with the mesh.</summary>
internal sealed class FakeGpu
{
    private sealed class Buffers
    {
        public Vector3[] Positions = [];
        public Vector2[] Uv = [];
        public ushort[][] Indices = [];
    }

    private readonly Dictionary<GpuChunk, Buffers> buffers = [];

    public int Recreations { get; private set; }

    /// <summary>
    /// The order matters: retired buffers go, missing ones are created, then data is copied into
    /// them, and the mesh is told last.
    /// </summary>
    public void Apply(Mesh mesh, GpuMeshPlan plan)
    {
        foreach (var retired in plan.RetiredChunks)
            buffers.Remove(retired);
        // The plan is reused from call to call, so handled retirements are removed here.
        plan.RetiredChunks.Clear();
        foreach (var chunk in plan.Chunks)
        {
            // A chunk seen for the first time gets buffers even without the flag. New arrays start
            // as zeros, so a recreated chunk depends on the plan uploading all its content again.
            if (!chunk.Recreate && buffers.ContainsKey(chunk))
                continue;
            Recreations++;
            var b = new Buffers
            {
                Positions = new Vector3[chunk.VertexCapacity],
                Uv = new Vector2[chunk.VertexCapacity],
                Indices = new ushort[chunk.SubMeshCount][],
            };
            for (var s = 0; s < chunk.SubMeshCount; s++)
                b.Indices[s] = new ushort[chunk.GetIndexCapacity(s)];
            buffers[chunk] = b;
        }
        foreach (var u in plan.VertexUploads)
        {
            var b = buffers[u.Chunk];
            Assert.True(u.DestinationVertex + u.Count <= u.Chunk.VertexCapacity, "write past the vertex buffer");
            // Only positions and UVs are kept; uploads of other attributes are bounds-checked and
            // then dropped.
            if (u.Attribute == MeshAttribute.Position)
            {
                // SourceStart counts within whichever array is chosen here, the mesh's vertices or
                // the chunk's copies, while DestinationVertex counts within the chunk.
                var src = u.Source == UploadSource.Mesh ? mesh.Vertices : u.Chunk.DuplicatePositions;
                src.Slice(u.SourceStart, u.Count).CopyTo(b.Positions.AsSpan(u.DestinationVertex));
            }
            else if (u.Attribute == MeshAttribute.Uv)
            {
                var src = u.Source == UploadSource.Mesh ? mesh.Uv : u.Chunk.DuplicateUv;
                src.Slice(u.SourceStart, u.Count).CopyTo(b.Uv.AsSpan(u.DestinationVertex));
            }
        }
        foreach (var u in plan.IndexUploads)
        {
            var b = buffers[u.Chunk];
            Assert.True(u.Start + u.Count <= u.Chunk.GetIndexCapacity(u.SubMesh), "write past the index buffer");
            u.Chunk.GetIndices(u.SubMesh).Slice(u.Start, u.Count).CopyTo(b.Indices[u.SubMesh].AsSpan(u.Start));
        }
        mesh.AcknowledgeUpload();
    }

    /// <summary>Every drawn triangle as its three corner positions, in draw order, per sub-mesh.</summary>
    public List<(Vector3, Vector3, Vector3)> Triangles(GpuMeshPlan plan, int subMesh)
    {
        var result = new List<(Vector3, Vector3, Vector3)>();
        foreach (var chunk in plan.Chunks)
        {
            var b = buffers[chunk];
            // The count comes from the chunk's live indices, since the buffer may have spare
            // capacity after them.
            var count = chunk.GetIndices(subMesh).Length;
            for (var i = 0; i < count; i += 3)
            {
                var i0 = b.Indices[subMesh][i];
                var i1 = b.Indices[subMesh][i + 1];
                var i2 = b.Indices[subMesh][i + 2];
                // Comparing with the used count, not the capacity, catches an index into the spare
                // zeros, which would otherwise read without error.
                Assert.True(Math.Max(i0, Math.Max(i1, i2)) < chunk.UsedVertexCount, "index past the chunk's vertices");
                result.Add((b.Positions[i0], b.Positions[i1], b.Positions[i2]));
            }
        }
        return result;
    }

    public static List<(Vector3, Vector3, Vector3)> MeshTriangles(Mesh mesh, int subMesh)
    {
        var result = new List<(Vector3, Vector3, Vector3)>();
        var idx = mesh.GetIndices(subMesh);
        var v = mesh.Vertices;
        for (var i = 0; i < idx.Length; i += 3)
            result.Add((v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]));
        return result;
    }
}
