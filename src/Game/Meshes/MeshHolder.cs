using System.Numerics;
using System.Runtime.InteropServices;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

/// <summary>
/// One trail mesh and its build lists. The lists only grow, and the mesh is handed only what changed since
/// the last call, so a frame costs the same at any trail length. Vertices are world positions: the holder's
/// object stays at the origin, unrotated and unscaled.
/// </summary>
public sealed class MeshHolder : Component
{
    public MeshFilter? meshFilter;
    public Mesh? mesh;
    public List<Vector3> verts = [];
    public List<Vector3> normals = [];
    public List<Vector2> uvs0 = [];
    public List<int> triIndices = [];

    public void CreateMesh()
    {
        mesh = new Mesh($"Trail [{SceneObject.InstanceId}]");
        mesh.MarkDynamic();
        meshFilter ??= GetComponent<MeshFilter>();
        if (meshFilter is not null)
            meshFilter.Mesh = mesh;
    }

    /// <summary>Makes room for this many vertices and indices, so appends up to them allocate nothing.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        verts.EnsureCapacity(vertexCount);
        normals.EnsureCapacity(vertexCount);
        uvs0.EnsureCapacity(vertexCount);
        triIndices.EnsureCapacity(indexCount);
        mesh?.EnsureCapacity(vertexCount, indexCount);
    }

    /// <summary>
    /// Brings the mesh up to the lists: vertices and triangles appended since the last call go to the mesh's
    /// tail, and only they are marked for upload. The argument is not used.
    /// </summary>
    public void UpdateMesh(Vector3 edgeLoopPos)
    {
        _ = edgeLoopPos;
        var target = mesh ?? throw new InvalidOperationException($"{Name}: CreateMesh() has not run.");
        var from = target.VertexCount;
        var added = verts.Count - from;
        if (added > 0)
        {
            var positions = CollectionsMarshal.AsSpan(verts).Slice(from, added);
            target.AppendVertices(
                positions,
                CollectionsMarshal.AsSpan(normals).Slice(from, added),
                CollectionsMarshal.AsSpan(uvs0).Slice(from, added));
            GrowBounds(target, positions, fresh: from == 0);
        }
        var indexFrom = target.GetIndexCount(0);
        if (triIndices.Count > indexFrom)
            target.AppendTriangles(CollectionsMarshal.AsSpan(triIndices)[indexFrom..], 0);
    }

    /// <summary>
    /// Moves vertices: writes the lists, then hands the mesh only the span of vertices that really moved.
    /// A loop standing still costs no upload.
    /// </summary>
    public void UpdateVertices(int[] indices, Vector3[] newPositions)
    {
        int lo = int.MaxValue, hi = -1;
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if (verts[index] == newPositions[i])
                continue;
            verts[index] = newPositions[i];
            lo = Math.Min(lo, index);
            hi = Math.Max(hi, index);
        }
        // Vertices not yet in the mesh reach it with the next UpdateMesh.
        if (mesh is null || hi < 0 || lo >= mesh.VertexCount)
            return;
        hi = Math.Min(hi, mesh.VertexCount - 1);
        var moved = CollectionsMarshal.AsSpan(verts)[lo..(hi + 1)];
        mesh.SetVertices(lo, moved);
        GrowBounds(mesh, moved, fresh: false);
    }

    /// <summary>
    /// Widens the bounds to hold new positions instead of rescanning the whole trail; a vertex that moves
    /// inward leaves them slightly loose, which culling tolerates.
    /// </summary>
    private static void GrowBounds(Mesh target, ReadOnlySpan<Vector3> positions, bool fresh)
    {
        if (positions.IsEmpty)
            return;
        var min = fresh ? positions[0] : target.Bounds.Min;
        var max = fresh ? positions[0] : target.Bounds.Max;
        for (var i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        target.Bounds = Bounds.FromMinMax(min, max);
    }
}
