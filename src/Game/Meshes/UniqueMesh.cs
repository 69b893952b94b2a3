using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Meshes;

/// <summary>
/// Gives each object its own mesh, shared with its mesh filter. A copy of an object starts with the
/// original's mesh in its filter and its owner id; the id no longer matches, so the copy makes its own mesh
/// instead of editing the original's.
/// </summary>
public abstract class UniqueMesh : Component
{
    public int ownerID;
    protected Mesh? meshCached;

    /// <summary>The mesh filter on this object, looked up on each use.</summary>
    public MeshFilter? MeshFilter => GetComponent<MeshFilter>();

    public Mesh Mesh
    {
        get
        {
            var filter = MeshFilter ?? throw new InvalidOperationException($"{Name} needs a MeshFilter on its object.");
            if (ownerID == SceneObject.InstanceId && filter.Mesh is { } shared)
            {
                meshCached ??= shared;
                return meshCached;
            }
            var mesh = new Mesh();
            ownerID = SceneObject.InstanceId;
            mesh.Name = $"Mesh [{ownerID}]";
            mesh.MarkDynamic();
            meshCached = mesh;
            filter.Mesh = mesh;
            return mesh;
        }
    }

    /// <summary>Drops the owned mesh at once: the filter shows nothing until <see cref="Mesh"/> makes a new one.</summary>
    protected void DestroyCachedMesh()
    {
        if (meshCached is null)
            return;
        if (MeshFilter is { } filter && filter.Mesh == meshCached)
            filter.Mesh = null;
        meshCached = null;
    }
}
