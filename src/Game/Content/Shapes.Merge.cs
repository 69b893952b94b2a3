using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

internal static partial class Shapes
{
    /// <summary>One part of a <see cref="Merge"/>: a mesh placed by a local pose, tinted by a vertex colour.</summary>
    public readonly record struct MergePart(Mesh Mesh, Vector3 Position, Quaternion Rotation, Color Tint)
    {
        public MergePart(Mesh mesh, Vector3 position, Quaternion rotation) : this(mesh, position, rotation, Color.White) { }
    }

    /// <summary>
    /// The parts as one mesh with one sub-mesh (their first), so what always moves together costs one draw.
    /// Each part's tint becomes its vertices' colour, which the lit shader multiplies in.
    /// </summary>
    public static Mesh Merge(string name, params ReadOnlySpan<MergePart> parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        foreach (var part in parts)
        {
            var start = positions.Count;
            var points = part.Mesh.Vertices;
            var partNormals = part.Mesh.Normals;
            var partUvs = part.Mesh.Uv;
            for (var i = 0; i < points.Length; i++)
            {
                positions.Add(Vector3.Transform(points[i], part.Rotation) + part.Position);
                normals.Add(i < partNormals.Length ? Vector3.Transform(partNormals[i], part.Rotation) : Vector3.UnitY);
                uvs.Add(i < partUvs.Length ? partUvs[i] : Vector2.Zero);
                colors.Add(part.Tint);
            }
            foreach (var index in part.Mesh.GetIndices(0))
                tris.Add(start + index);
        }
        var mesh = Build(name, positions, normals, uvs, tris);
        mesh.SetColors(colors);
        return mesh;
    }
}
