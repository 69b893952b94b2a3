using System.Numerics;

namespace SnipRun.Game.Meshes;

/// <summary>A unit square in the object's XY plane, facing +Z, built when created; its texture is mirrored in u.</summary>
public sealed class QuadGenerator : UniqueMesh
{
    private static readonly Vector3[] Corners =
        [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f)];
    private static readonly Vector3[] Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
    private static readonly Vector2[] TexCoords = [new(1f, 1f), new(0f, 1f), new(1f, 0f), new(0f, 0f)];
    private static readonly int[] Triangles = [1, 0, 2, 3, 1, 2];

    protected override void Awake()
    {
        var mesh = Mesh;
        mesh.Clear();
        mesh.SetVertices(Corners);
        mesh.SetNormals(Normals);
        mesh.SetUVs(0, TexCoords);
        mesh.SetTriangles(Triangles, 0);
        mesh.RecalculateBounds();
    }
}
