/*
 * Checks that a curved piece is the same shape wherever it is used: in the layout's formula, the
 * road's Bezier, the generated mesh and the loaded level's collider. The layout, through OffsetAt
 * and RoadAt, is the reference that the others are measured against. The first two tests work on
 * single pieces without a world; the last loads a level from text, steps it once and probes the
 * sheet with raycasts.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Levels;
using static SnipRun.Game.Tests.Content.LevelFiles;

namespace SnipRun.Game.Tests.Content;

public sealed class CurvedSheetTests
{
    /// <summary>
    /// One piece bends only in height and the other only sideways, so the shared theory covers both
    /// directions.
    /// </summary>
    private static readonly PieceDesc Hill = new(PieceKind.Ramp, 12f, 5f, Rise: 3f, Curved: true);
    private static readonly PieceDesc Swerve = new(PieceKind.Shift, 10f, 4f, Offset: -1.5f, Curved: true);

    private static World QuietWorld()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        return world;
    }

    public static TheoryData<PieceDesc> Curves => new() { Hill, Swerve };

    [Theory]
    [MemberData(nameof(Curves))]
    public void ACurveRunsEvenlyAlongItsBezierAndMeetsItsNeighboursLevel(PieceDesc piece)
    {
        var road = SheetPieceBuilder.Road(piece);

        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            var layout = piece.OffsetAt(t);
            Assert.True(Vector3.Distance(road.GetPoint(t), layout) < 1e-4f, $"t = {t}: road {road.GetPoint(t)}, layout {layout}");
            // Distance along z grows in step with t: Hill at t = 0.25 lies at z = 3. The mesh test
            // relies on this when it turns z back into t.
            Assert.Equal(piece.Length * t, layout.Z, 1e-4f);
        }
        // Both ends point straight along z, so a curve joins a level neighbour without a kink.
        Assert.Equal(Vector3.UnitZ, road.GetTangent(0f));
        Assert.Equal(Vector3.UnitZ, road.GetTangent(1f));
        Assert.Equal(piece.EndOffset, piece.OffsetAt(1f));
        // Half-way, a curve is where a straight slope would be, but half again as steep.
        Assert.Equal(piece.EndOffset * 0.5f, piece.OffsetAt(0.5f));
        var straight = piece with { Curved = false };
        // With level ends and even z, the offset follows 3t² - 2t³, whose gradient 6t(1 - t) peaks
        // at 1.5 half-way. Hill climbs 3 over 12, so 0.25 as a straight slope becomes 0.375.
        Assert.Equal(straight.SteepestSlope * 1.5f, piece.SteepestSlope, 1e-5f);
    }

    [Fact]
    public void TheCurvedSheetIsTheSlabSweptAlongItsRoadWithItsTopFacingUp()
    {
        var mesh = SheetPieceBuilder.Curve(Swerve);
        var vertices = mesh.Vertices;
        var triangles = mesh.GetIndices(0);

        Assert.Equal(0, vertices.Length % 8);
        var loops = vertices.Length / 8;
        // Loops are spaced by the length of the bent road, which is longer than the piece's own
        // Length.
        Assert.Equal((int)MathF.Round(SheetPieceBuilder.Road(Swerve).GetArcLength(16) * SheetPieceBuilder.CurveLoopsPerMeter), loops);
        for (var r = 0; r < loops; r++)
        {
            // The first two section vertices are the top's left and right corners.
            Vector3 left = vertices[r * 8], right = vertices[r * 8 + 1];
            var middle = (left + right) * 0.5f;
            Assert.True(left.X < right.X, $"loop {r}: left corner right of the right one");
            Assert.Equal(Swerve.OffsetAt(middle.Z / Swerve.Length).X, middle.X, 0.02f);
            Assert.Equal(0f, middle.Y, 1e-4f);
        }
        // The top's triangles (its section line is the first) face up, as the renderer's winding expects.
        var top = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            // Swerve stays level, so its top lies at y = 0 and a triangle reaching down the slab
            // has a corner below that. The distance test drops triangles whose first two corners
            // coincide, which have no facing to check.
            if (a.Y > -1e-4f && b.Y > -1e-4f && c.Y > -1e-4f && Vector3.Distance(a, b) > 0f)
            {
                top++;
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down");
            }
        }
        // Each gap between neighbouring loops takes two triangles, so 11 loops would give 20. The
        // count also proves that the filter above did not simply match nothing.
        Assert.Equal((loops - 1) * 2, top);
    }

    [Fact]
    public void TheScissorsRideTheCurveAndObstaclesStandOnIt()
    {
        using var world = QuietWorld();
        using var scope = world.Enter();
        var pieces = """{ "kind": "straight", "length": 5 }, { "kind": "ramp", "length": 12, "rise": 3, "curved": true }, { "kind": "straight", "length": 5 }""";
        var obstacle = """{ "kind": "simple", "type": "normal", "at": 8, "x": 1 }""";
        var pack = LevelPack.FromTexts([("f.json", File(Chapter("C", Level(pieces: pieces, extra: $""" "obstacles": [{obstacle}], """))))]);
        Assert.Empty(pack.Errors);
        var desc = pack.Chapters[0].Levels[0];
        Assert.True(desc.Pieces[1].Curved);
        var palette = new Palette(world.Rendering);
        var bank = LevelContent.BuildBank(world, pack, new SheetPieceBuilder(palette.Paper, palette.Finish));
        LevelContent.CreateLoader(world, bank).LoadLevel();
        world.Step(1f / 50f);

        // The pieces add up to 5 + 12 + 5 = 22, so the samples stay on the sheet and cross both
        // joins. Each ray starts at y = 6, above the ramp's top at 3, and the mask limits it to
        // the sheet's layer.
        for (var z = 0.5f; z < 22f; z += 0.5f)
        {
            var expected = LevelLayout.RoadAt(desc.Pieces, z).Point.Y;
            Assert.True(world.Physics.Raycast(new Vector3(0.3f, 6f, z), -Vector3.UnitY, 12f, 1 << GameLayers.Sheet, out var hit), $"no sheet at z = {z}");
            // The mesh is flat between loops while the road is smooth, so the heights agree only
            // within a tolerance.
            Assert.True(MathF.Abs(hit.Point.Y - expected) < 0.06f, $"z = {z}: the sheet is at y = {hit.Point.Y}, the road at {expected}");
        }
        var found = new List<SnipRun.Game.Run.Obstacle>();
        world.FindAllActive(found);
        var board = Assert.Single(found);
        // At 8 along the road the obstacle is 3 into the ramp, so t = 0.25 and the height is 3 *
        // 0.15625, about 0.47. The ramp has no sideways offset, so x stays 1.
        Assert.Equal(new Vector3(1f, desc.Pieces[1].OffsetAt(3f / 12f).Y, 8f), board.Transform.Position);
    }
}
