using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content.Workshop;

/// <summary>
/// Gathers many coloured shapes into one mesh with vertex colours, so a room of furniture costs one draw. Built
/// once when a scene loads; nothing in it runs per frame.
/// </summary>
internal sealed class MeshBatch
{
    private readonly Mesh unitBox = Shapes.Box(Vector3.One);
    private readonly Mesh unitCylinder = Shapes.Cylinder(0.5f, 1f, 20);
    private readonly Mesh unitSphere = Shapes.Sphere(0.5f, 10, 16);
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="floor"/> (its bottom face's centre).</summary>
    public MeshBatch Box(Vector3 floor, Vector3 size, Color color, float yaw = 0f) =>
        Add(unitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f) * Place(floor, yaw), color);

    /// <summary>An upright cylinder standing on <paramref name="floor"/>.</summary>
    public MeshBatch Cylinder(Vector3 floor, float radius, float height, Color color) =>
        Add(unitCylinder, Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(floor + new Vector3(0f, height * 0.5f, 0f)), color);

    /// <summary>A cylinder lying along x (a roll on its side), centred on <paramref name="centre"/>.</summary>
    public MeshBatch Roll(Vector3 centre, float radius, float length, Color color, float yaw = 0f) =>
        Add(unitCylinder, Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Place(centre, yaw), color);

    public MeshBatch Sphere(Vector3 centre, Vector3 size, Color color) =>
        Add(unitSphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color);

    /// <summary>Any mesh, moved by <paramref name="transform"/> (no mirroring), in one colour.</summary>
    public MeshBatch Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var start = positions.Count;
        var sourcePositions = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        var sourceUvs = mesh.Uv;
        for (var i = 0; i < sourcePositions.Length; i++)
        {
            positions.Add(Vector3.Transform(sourcePositions[i], transform));
            var n = i < sourceNormals.Length ? Vector3.TransformNormal(sourceNormals[i], transform) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(i < sourceUvs.Length ? sourceUvs[i] : Vector2.Zero);
            colors.Add(color);
        }
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var index in mesh.GetIndices(s))
                indices.Add(start + index);
        }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colors);
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Matrix4x4 Place(Vector3 at, float yaw) => Matrix4x4.CreateRotationY(yaw * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(at);
}
