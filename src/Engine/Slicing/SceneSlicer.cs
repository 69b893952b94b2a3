using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Slicing;

/// <summary>
/// Cuts a scene object's mesh by a world-space plane into two new hull objects, each with its own mesh, a
/// <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> carrying the object's materials plus one for the
/// faces the cut opens.
/// </summary>
/// <remarks>
/// Hulls have no parent and take the object's world pose (position, rotation, lossy scale), which is its local
/// pose when it has no parent either: callers detach the object before cutting so the hulls appear exactly where
/// it was. They also take its layer, so the same cameras draw them. Vertex colours and the second uv channel are
/// not carried over; the slicer only interpolates positions, normals and the first uv channel.
/// </remarks>
public static class SceneSlicer
{
    /// <summary>
    /// Splits <paramref name="obj"/>'s <see cref="MeshFilter"/> mesh by the plane through
    /// <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>, both in world space.
    /// </summary>
    /// <param name="crossSection">Material of the cut faces; null lets them repeat the last material.</param>
    /// <returns>
    /// Two hulls, the one on the side the normal points to first; null when the object has no mesh or the plane
    /// misses it (including cuts that would leave one side empty: there is never a single hull).
    /// </returns>
    public static SceneObject[]? Slice(SceneObject obj, Vector3 planePoint, Vector3 planeNormal, Material? crossSection)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.IsAlive || obj.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh)
            return null;

        // The mesh lives in the object's local space, scale included: take the plane there rather than the mesh
        // to the world. A plane n·x = d maps through x = M(l) to (Aᵀn)·l = d − n·t.
        var toWorld = obj.Transform.LocalToWorldMatrix;
        var localPoint = Vector3.Transform(planePoint, obj.Transform.WorldToLocalMatrix);
        var localNormal = Vector3.TransformNormal(planeNormal, Matrix4x4.Transpose(toWorld));
        if (!(localNormal.LengthSquared() > 0f) || !float.IsFinite(localNormal.LengthSquared()))
            return null;

        var geometry = ToGeometry(mesh);
        if (!MeshSlicer.Slice(geometry, localPoint, localNormal, out var positive, out var negative))
            return null;

        var materials = HullMaterials(obj.GetComponent<MeshRenderer>(), mesh.SubMeshCount, crossSection);
        return
        [
            CreateHull(obj, obj.Name + " Positive Hull", positive, materials),
            CreateHull(obj, obj.Name + " Negative Hull", negative, materials),
        ];
    }

    /// <summary>
    /// Gives a hull (or any object with a mesh) a convex collider built from its own vertices, so it can tumble
    /// under a rigid body. Returns the existing one when it already has a <see cref="MeshCollider"/>.
    /// </summary>
    public static MeshCollider? AddConvexCollider(SceneObject hull)
    {
        ArgumentNullException.ThrowIfNull(hull);
        if (hull.GetComponent<MeshCollider>() is { } existing)
            return existing;
        if (hull.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh)
            return null;
        var collider = hull.AddComponent<MeshCollider>();
        collider.Points = mesh.Vertices.ToArray();
        return collider;
    }

    /// <summary>The slicer's view of a mesh; missing normals are computed, missing uvs are zero.</summary>
    public static SliceGeometry ToGeometry(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Vertices.ToArray();
        var normals = mesh.HasNormals ? mesh.Normals.ToArray() : FaceNormals(mesh, positions);
        var uvs = mesh.HasUv ? mesh.Uv.ToArray() : new Vector2[positions.Length];
        var subMeshes = new int[mesh.SubMeshCount][];
        for (var s = 0; s < subMeshes.Length; s++)
            subMeshes[s] = mesh.GetIndices(s).ToArray();
        return new SliceGeometry(positions, normals, uvs, subMeshes);
    }

    /// <summary>A renderer mesh holding the geometry, one sub-mesh per index list, with its bounds.</summary>
    public static Mesh ToMesh(SliceGeometry geometry, string name = "Hull")
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var mesh = new Mesh(name);
        mesh.SetVertices(geometry.Positions);
        mesh.SetNormals(geometry.Normals);
        mesh.SetUVs(0, geometry.Uvs);
        mesh.SubMeshCount = Math.Max(1, geometry.SubMeshCount);
        for (var s = 0; s < geometry.SubMeshCount; s++)
            mesh.SetTriangles(geometry.SubMeshes[s], s);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static SceneObject CreateHull(SceneObject source, string name, SliceGeometry geometry, List<Material> materials)
    {
        var hull = source.World.CreateObject(name);
        hull.Layer = source.Layer;
        var transform = source.Transform;
        hull.Transform.SetPositionAndRotation(transform.Position, transform.Rotation);
        hull.Transform.LocalScale = transform.LossyScale;
        hull.AddComponent<MeshFilter>().Mesh = ToMesh(geometry, name);
        hull.AddComponent<MeshRenderer>().Materials = [.. materials];
        return hull;
    }

    /// <summary>
    /// One material per original sub-mesh (the renderer repeats its last one, so that is kept explicit), then the
    /// cross-section's for the cap.
    /// </summary>
    private static List<Material> HullMaterials(MeshRenderer? renderer, int subMeshCount, Material? crossSection)
    {
        var materials = new List<Material>(subMeshCount + 1);
        if (renderer is not null && renderer.Materials.Count > 0)
        {
            for (var s = 0; s < subMeshCount; s++)
                materials.Add(renderer.MaterialFor(s)!);
        }
        if (crossSection is not null)
            materials.Add(crossSection);
        return materials;
    }

    private static Vector3[] FaceNormals(Mesh mesh, Vector3[] positions)
    {
        var normals = new Vector3[positions.Length];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        return normals;
    }
}
