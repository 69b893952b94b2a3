using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Game.Meshes;

/// <summary>
/// One edge loop of a trail: the cross-section stamped at this object's pose. A plain component with no
/// per-frame call, so a long trail of loops costs the frame nothing.
/// </summary>
public sealed class EdgeLoopController : Component
{
    public Mesh2D? mesh2D;
    public int[] verticesAssigned = [];
    public Vector3[] verticesPos = [];
    public MeshHolder? bridge;

    /// <summary>
    /// Places the loop and appends its vertices (and, after the first loop, the quads joining it to the
    /// previous one) to the holder. A malformed section throws before anything is written.
    /// </summary>
    public void Spawn(Vector3 spawnPos, Vector3 velocity, MeshHolder bridge, int ID)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        var section = Section();
        section.ThrowIfMalformed();
        var v = section.VertexCount;
        var n = ID > 0 ? ID : 0;

        Transform.Position = spawnPos;
        Transform.Rotation = Mathx.LookRotation(velocity, Vector3.UnitY);
        this.bridge = bridge;

        var sectionVertices = section.vertices;
        for (var k = 0; k < v; k++)
        {
            var vertex = sectionVertices[k];
            bridge.verts.Add(Transform.TransformPoint(new Vector3(vertex.point, 0f)));
            // Normals stay in the section's frame, unrotated, as the trail's shader expects.
            bridge.normals.Add(new Vector3(vertex.normal, 0f));
            bridge.uvs0.Add(new Vector2(0f, vertex.u));
        }

        if (n >= 1)
        {
            var prev = (n - 1) * v;
            var cur = n * v;
            var lines = section.lineIndices;
            for (var j = 0; j < lines.Length; j += 2)
            {
                int a = lines[j], b = lines[j + 1];
                bridge.triIndices.Add(prev + a);
                bridge.triIndices.Add(cur + a);
                bridge.triIndices.Add(cur + b);
                bridge.triIndices.Add(prev + a);
                bridge.triIndices.Add(cur + b);
                bridge.triIndices.Add(prev + b);
            }
        }

        bridge.UpdateMesh(Transform.Position);

        // A recycled loop keeps its arrays when the section's size has not changed.
        if (verticesAssigned.Length != v)
            verticesAssigned = new int[v];
        for (var k = 0; k < v; k++)
            verticesAssigned[k] = n * v + k;
        if (verticesPos.Length != v)
            verticesPos = new Vector3[v];
    }

    public void Move(Vector3 newPos, Quaternion newRot)
    {
        Transform.Position = newPos;
        Transform.Rotation = newRot;
        UpdateMesh();
    }

    /// <summary>Recomputes this loop's positions from its pose and writes them into the holder.</summary>
    public void UpdateMesh()
    {
        var section = Section();
        var holder = bridge ?? throw new InvalidOperationException($"{Name} has not been spawned.");
        var sectionVertices = section.vertices;
        for (var k = 0; k < sectionVertices.Length; k++)
            verticesPos[k] = Transform.TransformPoint(new Vector3(sectionVertices[k].point, 0f));
        holder.UpdateVertices(verticesAssigned, verticesPos);
    }

    private Mesh2D Section() =>
        mesh2D ?? throw new InvalidOperationException($"{Name} has no cross-section (mesh2D).");
}
