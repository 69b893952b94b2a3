using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Content.Game;

public sealed partial class SheetPieceBuilder
{
    /// <summary>Cross-sections a metre along a curved piece: enough for a smooth bend seen from the run's camera.</summary>
    public const float CurveLoopsPerMeter = 2f;

    /// <summary>Cross-sections per collision strip: a metre of a curve is flat enough to ride on as one convex hull.</summary>
    public const int LoopsPerStrip = 2;

    private static readonly Vector2 NoChainCoordinate = Vector2.Zero;

    /// <summary>
    /// The Bézier a curved piece follows, in the piece's own space: from its origin to its end point, both handles
    /// pointing straight ahead a third of the length, so the run along Z stays even and the sheet meets its
    /// neighbours level.
    /// </summary>
    public static OrientedCubicBezier3D Road(PieceDesc desc)
    {
        ArgumentNullException.ThrowIfNull(desc);
        var end = desc.EndOffset;
        var handle = new Vector3(0f, 0f, desc.Length / 3f);
        return new OrientedCubicBezier3D
        {
            points = [Vector3.Zero, handle, end - handle, end],
            upStart = Vector3.UnitY,
            upEnd = Vector3.UnitY,
        };
    }

    /// <summary>The slab's outline across the run: top, right edge, bottom, left edge, each facing out.</summary>
    internal static Mesh2D Section(float width)
    {
        var h = width * 0.5f;
        var t = Thickness;
        var section = DataAsset.Create<Mesh2D>("Sheet Section");
        // The first coordinate is metres across, as on the flat slabs, so the paper's grain keeps its scale.
        section.vertices =
        [
            new(new Vector2(-h, 0f), Vector2.UnitY, 0f), new(new Vector2(h, 0f), Vector2.UnitY, width),
            new(new Vector2(h, 0f), Vector2.UnitX, 0f), new(new Vector2(h, -t), Vector2.UnitX, t),
            new(new Vector2(h, -t), -Vector2.UnitY, 0f), new(new Vector2(-h, -t), -Vector2.UnitY, width),
            new(new Vector2(-h, -t), -Vector2.UnitX, 0f), new(new Vector2(-h, 0f), -Vector2.UnitX, t),
        ];
        section.lineIndices = [0, 1, 2, 3, 4, 5, 6, 7];
        return section;
    }

    /// <summary>A curved piece's sheet: its section swept along <see cref="Road"/>, once, when the level is built.</summary>
    internal static Mesh Curve(PieceDesc desc)
    {
        var road = Road(desc);
        var mesh = new Mesh("curved sheet");
        // Normalized with the arc length as the tiling: the second coordinate runs in metres along the sheet.
        new MeshExtruder().Extrude(
            mesh, Section(desc.Width), road, BezierCurve.Linear, UVMode.Normalized, NoChainCoordinate,
            CurveLoopsPerMeter, road.GetArcLength(16));
        return mesh;
    }

    /// <summary>
    /// One convex collider cannot follow a bend, so the curve rides on strips: a hull over each run of
    /// <see cref="LoopsPerStrip"/> sections of the swept mesh, sharing their edge sections with the next.
    /// </summary>
    private static void AddStrips(SceneObject body, Mesh mesh)
    {
        const int perLoop = 8;
        var vertices = mesh.Vertices;
        var loops = vertices.Length / perLoop;
        for (var first = 0; first < loops - 1; first += LoopsPerStrip)
        {
            var last = Math.Min(first + LoopsPerStrip, loops - 1);
            var points = new Vector3[(last - first + 1) * perLoop];
            for (var i = 0; i < points.Length; i++)
                points[i] = vertices[first * perLoop + i];
            var strip = new SceneObject("Strip", body) { Layer = GameLayers.Sheet };
            strip.AddComponent<MeshCollider>().Points = points;
        }
    }
}
