using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Levels;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Content.Game;

/// <summary>
/// Makes each level piece a slab of paper: a top that runs from the piece's start to its end (rising for a
/// ramp, sliding sideways for a shift) with thin edges, drawn with the cut-mask material so the trail opens it.
/// A curved piece is the same slab swept along its Bézier road.
/// </summary>
public sealed partial class SheetPieceBuilder(Material paper, Material finish) : IPieceBuilder
{
    public const float Thickness = 0.04f;

    public void Build(PieceDesc desc, LevelPiece piece)
    {
        var body = new SceneObject("Sheet", piece.SceneObject) { Layer = GameLayers.Sheet };
        var mesh = desc.Curved ? Curve(desc) : Slab(desc.Width, desc.EndOffset);
        body.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Material = paper;
        // The sheet lies flat on the table: its shadow would only be a sliver at its edges, not worth a pass.
        renderer.CastShadows = false;
        piece.meshRenderer = new MaterialSurface(paper);
        // The sheet is solid, slopes included: cut halves land on it and the scissors ride on it.
        if (desc.Curved)
            AddStrips(body, mesh);
        else
            body.AddComponent<MeshCollider>().Points = [.. mesh.Vertices];
    }

    /// <summary>A green band across the sheet where the finish volume begins to count.</summary>
    public void BuildLevelEnd(SceneObject levelEnd)
    {
        var band = new SceneObject("Finish Band", levelEnd);
        // Local units are the finish's own scale: one across, one up, one deep (reaching back).
        band.Transform.LocalPosition = new Vector3(0f, 0.004f, -0.5f);
        band.AddComponent<MeshFilter>().Mesh = Shapes.Box(new Vector3(1f, 0.006f, 1f));
        band.AddComponent<MeshRenderer>().Material = finish;
    }

    /// <summary>A slab whose top goes from (±w/2, 0, 0) to (offset ± w/2, rise, length), clockwise front faces.</summary>
    internal static Mesh Slab(float width, Vector3 end)
    {
        var h = width * 0.5f;
        var down = new Vector3(0f, -Thickness, 0f);
        Vector3 a = new(-h, 0f, 0f), b = new(h, 0f, 0f), c = new(end.X + h, end.Y, end.Z), d = new(end.X - h, end.Y, end.Z);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();

        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float uLength, float vLength)
        {
            var start = positions.Count;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            positions.AddRange([p0, p1, p2, p3]);
            normals.AddRange([n, n, n, n]);
            uvs.AddRange([new(0f, 0f), new(uLength, 0f), new(uLength, vLength), new(0f, vLength)]);
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        var length = end.Length();
        // Winding: cross(p1 - p0, p2 - p0) points out of the slab.
        Quad(a, d, c, b, length, width);                                // top, facing up
        Quad(b + down, c + down, d + down, a + down, length, width);    // bottom
        Quad(a + down, a, b, b + down, width, Thickness);               // front edge
        Quad(c + down, c, d, d + down, width, Thickness);               // back edge
        Quad(d + down, d, a, a + down, length, Thickness);              // left edge
        Quad(b + down, b, c, c + down, length, Thickness);              // right edge

        var mesh = new Mesh("sheet");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>A piece's paper material seen as the level's shader surface.</summary>
public sealed class MaterialSurface(Material material) : IPieceSurface
{
    public void SetVector(string property, Vector4 value) => material.SetVector(property, value);

    public void SetFloat(string property, float value) => material.SetFloat(property, value);

    public void SetTexture(string property, object? texture) => material.SetTexture(property, texture as Texture);
}
