/*
 * Checks how a cross-section is swept along a curve into a mesh. The length and the rings per
 * metre fix the number of rings, each ring repeats the section's vertices in the curve's frame,
 * and neighbouring rings are joined by a quad per section line. The tests then look at the two UV
 * sets, at the V coordinate under the different tiling modes, and at a section whose line indices
 * do not pair up. Tests run inside an entered world.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

public sealed class MeshExtruderTests
{
    /// <summary>
    /// Uses a new mesh and extruder per call, so results do not depend on earlier calls. The
    /// defaults give two rings per metre and a second UV set running from 0 to 1.
    /// </summary>
    private static Mesh Extrude(
        Mesh2D section, OrientedCubicBezier3D curve, UVMode mode = UVMode.Tiled, float perMeter = 2f,
        float aspect = 1f, BezierCurve ease = BezierCurve.InOut, Vector2? coords = null)
    {
        var mesh = new Mesh();
        new MeshExtruder().Extrude(mesh, section, curve, ease, mode, coords ?? new Vector2(0f, 1f), perMeter, aspect);
        return mesh;
    }

    [Theory]
    [InlineData("ribbon", 0.4f, 2f, 2)] // 0.8 rounds to 1, and a segment has at least two rings
    [InlineData("square", 2.5f, 2f, 5)]
    [InlineData("square", 10f, 2f, 20)]
    [InlineData("ribbon", 1.25f, 2f, 2)] // 2.5 rounds to even
    [InlineData("ribbon", 1.75f, 2f, 4)] // 3.5 rounds to even
    public void RingsFollowTheLengthAndEachLineMakesAQuadBetweenRings(string sectionName, float length, float perMeter, int rings)
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.ByName(sectionName);

        var mesh = Extrude(section, RoadFixtures.Straight(length), perMeter: perMeter);

        Assert.Equal(rings * section.VertexCount, mesh.VertexCount);
        // LineCount counts indices, two to a line, hence the division by 2; a quad is two
        // triangles of three indices. The square on five rings gives 4 * 8 / 2 * 2 * 3 = 96.
        Assert.Equal((rings - 1) * section.LineCount / 2 * 2 * 3, mesh.GetIndexCount(0));
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv2.Length);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }

    [Fact]
    public void SquareOnFiveRingsIndexesRingByRing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var mesh = Extrude(MeshFixtures.Square(), RoadFixtures.Straight(2.5f));

        var indices = mesh.GetIndices(0);
        // Four gaps between rings times four lines times two triangles makes 32 triangles.
        Assert.Equal(32 * 3, indices.Length);
        // Ring 0 to ring 1 along the line (1, 2); then the last line (3, 0) of the last pair of rings.
        Assert.Equal([1, 5, 6, 1, 6, 2], indices[6..12].ToArray());
        // Ring 3 starts at vertex 12 and ring 4 at 16, so line (3, 0) joins 15 and 12 to 19 and
        // 16.
        Assert.Equal([15, 19, 16, 15, 16, 12], indices[^6..].ToArray());
    }

    [Fact]
    public void VerticesAndNormalsAreTheSectionInEachRingsFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.Square();
        var curve = RoadFixtures.Curve(Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(4f, 0f, 6f), new Vector3(8f, 2f, 7f));
        curve.upEnd = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));

        var mesh = Extrude(section, curve, ease: BezierCurve.Linear);

        var rings = mesh.VertexCount / 4;
        for (var r = 0; r < rings; r++)
        {
            // Dividing by rings - 1 puts the first ring at 0 and the last exactly at 1, so the
            // mesh reaches both ends of the curve.
            var op = curve.GetOrientedPoint(r / (rings - 1f), BezierCurve.Linear);
            for (var k = 0; k < 4; k++)
            {
                var i = r * 4 + k;
                var p = section.vertices[k];
                // The section lies in the frame's local XY plane, so its points get z = 0. Normals
                // below are turned but not moved.
                Assert.True(Vector3.Distance(op.LocalToWorldPos(new Vector3(p.point, 0f)), mesh.Vertices[i]) < 1e-5f);
                Assert.True(Vector3.Distance(op.LocalToWorldVec(new Vector3(p.normal, 0f)), mesh.Normals[i]) < 1e-5f);
                Assert.Equal(p.u, mesh.Uv[i].X);
            }
        }
    }

    [Theory]
    [InlineData(UVMode.Tiled, 10f, 1f, 2f)] // 10 / 4 = 2.5, to even
    [InlineData(UVMode.Tiled, 14f, 1f, 4f)] // 3.5, to even
    [InlineData(UVMode.Tiled, 10f, 2f, 5f)]
    [InlineData(UVMode.Tiled, 10f, 0f, 1f)] // a tall texture's aspect 0 still tiles once
    [InlineData(UVMode.TiledDeltaCompensated, 10f, 1f, 2f)]
    [InlineData(UVMode.Normalized, 10f, 3f, 3f)]
    [InlineData(UVMode.Normalized, 10f, 0.5f, 0.5f)]
    public void TilingSetsTheLastRingsV(UVMode mode, float length, float aspect, float lastV)
    {
        using var world = new World();
        using var scope = world.Enter();
        // In the tiled modes V ends at length * aspect / outline length, rounded and at least 1;
        // the square's outline is 4, so 10 * 2 / 4 gives 5. Normalized ends at the aspect itself,
        // whatever the length.
        var mesh = Extrude(MeshFixtures.Square(), RoadFixtures.Straight(length), mode, aspect: aspect,
            coords: new Vector2(0.25f, 0.75f));

        Assert.Equal(0f, mesh.Uv[0].Y);
        Assert.Equal(lastV, mesh.Uv[^1].Y, 4);
        // The second UV set carries the coords range along X, from 0.25 at the first ring to 0.75
        // at the last, with Y left at 0.
        Assert.Equal(new Vector2(0.25f, 0f), mesh.Uv2[0]);
        Assert.Equal(0.75f, mesh.Uv2[^1].X, 5);
        Assert.All(mesh.Uv2.ToArray(), c => Assert.Equal(0f, c.Y));
    }

    [Fact]
    public void DeltaCompensatedVRunsWithDistanceWhereRingsCrowd()
    {
        using var world = new World();
        using var scope = world.Enter();
        // Both handles near the start: parameter steps are short there and long near the end.
        var curve = RoadFixtures.Curve(Vector3.Zero, new Vector3(0f, 0f, 0.1f), new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 10f));
        var section = MeshFixtures.Ribbon();

        float WorstError(UVMode mode)
        {
            var mesh = Extrude(section, curve, mode, perMeter: 1f);
            // Dividing by the last V takes the tile count out, leaving a fraction that can be
            // compared with the distance.
            var tiling = mesh.Uv[^1].Y;
            var worst = 0f;
            // The curve runs straight along Z for 10 units, so Z / 10 is the true fraction of
            // length. With ten rings, ring 5 sits at t = 5/9 but at z of about 2.16: plain tiling
            // gives 0.56 there against a distance of 0.22.
            for (var i = 0; i < mesh.VertexCount; i++)
                worst = MathF.Max(worst, MathF.Abs(mesh.Uv[i].Y / tiling - mesh.Vertices[i].Z / 10f));
            return worst;
        }

        Assert.InRange(WorstError(UVMode.TiledDeltaCompensated), 0f, 0.03f);
        Assert.True(WorstError(UVMode.Tiled) > 0.2f);
    }

    [Fact]
    public void MalformedSectionIsRefusedAndTheLastGoodMeshStays()
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.Ribbon();
        var mesh = new Mesh();
        var extruder = new MeshExtruder();
        extruder.Extrude(mesh, section, RoadFixtures.Straight(3f), BezierCurve.InOut, UVMode.Tiled, new Vector2(0f, 1f), 2f, 1f);
        var vertices = mesh.VertexCount;
        // A lone index has no partner, so reading the second end of the line runs off the array.
        section.lineIndices = [0];

        Assert.Throws<IndexOutOfRangeException>(() =>
            extruder.Extrude(mesh, section, RoadFixtures.Straight(3f), BezierCurve.InOut, UVMode.Tiled, new Vector2(0f, 1f), 2f, 1f));
        // The exception must come before the mesh is touched, so a mesh already on show survives
        // bad section data.
        Assert.Equal(vertices, mesh.VertexCount);
    }
}
