/*
 * Tests MeshSlicer on the closed solids of TestShapes, first with named planes of known outcome,
 * then with swept and seeded random ones. Those cuts end either in HullAssert.ValidSlice or in a
 * miss that the test has to account for. The remaining tests cover what closed hulls alone don't
 * prove: interpolated normals and uvs, sub-mesh membership, reuse of one slicer, and rejected
 * input. The shapes are static and shared by the tests, so nothing may modify them.
 */
using System.Numerics;
using SnipRun.Engine.Slicing;

namespace SnipRun.Engine.Tests.Slicing;

public sealed class MeshSlicerTests
{
    /// <summary>
    /// Static initialisers run in textual order and Cases copies these references, so the shapes
    /// must stay above it; below it, the table would hold nulls.
    /// </summary>
    private static readonly SliceGeometry Cube = TestShapes.Cube();
    /// <summary>
    /// With 32 segments and 16 stacks, vertex ring 8 lies on the equator and two opposite columns
    /// lie in the plane z = 0. Planes through the centre therefore run along existing vertices and
    /// edges, and both sections are 32-gons.
    /// </summary>
    private static readonly SliceGeometry Sphere = TestShapes.Sphere(32, 16);
    private static readonly SliceGeometry UShape = TestShapes.UShape();
    private static readonly SliceGeometry Ring = TestShapes.Ring();
    private static readonly SliceGeometry Frame = TestShapes.Frame();

    /// <summary>
    /// No area can be negative infinity, and unlike NaN it equals itself, so the test can find it
    /// with a plain ==.
    /// </summary>
    private const double Miss = double.NegativeInfinity;
    /// <summary>
    /// Passed on unchanged to ValidSlice, which skips the area check on NaN.
    /// </summary>
    private const double AnyArea = double.NaN;

    /// <summary>Regular 32-gon of circumradius 1: the sphere's equator and meridian sections.</summary>
    private static readonly double Polygon32 = 16 * Math.Sin(2 * Math.PI / 32);

    // name -> mesh, plane point, plane normal, expected cap area (Miss: no cut; NaN: not checked)
    private static readonly Dictionary<string, (SliceGeometry Mesh, Vector3 Point, Vector3 Normal, double Area)> Cases = new()
    {
        ["cube oblique"] = (Cube, new(0.1f, 0.2f, 0.3f), new(1, 2, 3), AnyArea),
        ["cube through centre"] = (Cube, Vector3.Zero, Vector3.UnitY, 4),
        ["cube through one vertex"] = (Cube, new(1, 1, -1), new(1, 1, 0.5f), AnyArea),
        ["cube through three vertices"] = (Cube, new(1, 1, -1), new(1, 1, 1), 2 * Math.Sqrt(3)),
        ["cube along two edges"] = (Cube, Vector3.Zero, new(1, -1, 0), 4 * Math.Sqrt(2)),
        ["cube thin slice under a face"] = (Cube, new(0, 0.999f, 0), Vector3.UnitY, 4),
        ["cube touching a corner"] = (Cube, Vector3.One, Vector3.One, Miss),
        ["cube touching an edge"] = (Cube, new(1, 1, 0), new(1, 1, 0), Miss),
        ["cube on a face"] = (Cube, Vector3.UnitY, Vector3.UnitY, Miss),
        ["cube on a face, normal inward"] = (Cube, Vector3.UnitY, -Vector3.UnitY, Miss),
        ["cube within tolerance of a face"] = (Cube, new(0, 1 - 1e-7f, 0), Vector3.UnitY, Miss),
        ["cube far away"] = (Cube, new(0, 5, 0), Vector3.UnitY, Miss),

        ["sphere equator through a vertex ring"] = (Sphere, Vector3.Zero, Vector3.UnitY, Polygon32),
        ["sphere meridian along edges"] = (Sphere, Vector3.Zero, Vector3.UnitZ, Polygon32),
        ["sphere oblique"] = (Sphere, new(0.1f, 0.2f, -0.3f), new(0.3f, 1, 0.2f), AnyArea),
        ["sphere through the pole vertex"] = (Sphere, Vector3.UnitY, new(1, 0.2f, 0), AnyArea),
        ["sphere near the pole"] = (Sphere, new(0, 0.995f, 0), Vector3.UnitY, AnyArea),
        ["sphere touching the pole"] = (Sphere, Vector3.UnitY, Vector3.UnitY, Miss),
        ["sphere missing"] = (Sphere, new(0, 2, 0), Vector3.UnitY, Miss),

        ["U across both prongs"] = (UShape, new(0, 1.5f, 0), Vector3.UnitY, 2),
        ["U oblique across both prongs"] = (UShape, new(1.5f, 1.5f, 0.5f), new(0.2f, 1, 0.3f), AnyArea),
        ["U level with the inner floor"] = (UShape, Vector3.UnitY, Vector3.UnitY, 2),
        ["U level with the inner floor, normal down"] = (UShape, Vector3.UnitY, -Vector3.UnitY, 2),
        ["U along a prong's inner wall"] = (UShape, Vector3.UnitX, Vector3.UnitX, 1),
        ["U diagonal through the inner corner"] = (UShape, new(1, 1, 0), new(1, 1, 0), AnyArea),
        // Solid on both sides of the plane at a concave edge lying in it: the positive hull would
        // be two pieces joined along that edge.
        ["U along a concave edge"] = (UShape, new(2, 1, 0), new(-1, 1, 0), Miss),
        ["U on its top faces"] = (UShape, new(0, 2, 0), Vector3.UnitY, Miss),
        ["U on its bottom face"] = (UShape, Vector3.Zero, Vector3.UnitY, Miss),

        ["ring at mid height"] = (Ring, new(0, 0, 0.5f), Vector3.UnitZ, 8),
        ["ring tilted"] = (Ring, new(1.5f, 1.5f, 0.5f), new(0.1f, 0.2f, 1), 8 * Math.Sqrt(1.05)),
        ["ring through the hole"] = (Ring, new(1.5f, 0, 0), Vector3.UnitX, 2),
        ["ring along the hole's wall"] = (Ring, Vector3.UnitX, Vector3.UnitX, 2),
        ["ring diagonal through hole corners"] = (Ring, new(1.5f, 1.5f, 0), new(1, 1, 0), AnyArea),
        ["ring diagonal through one hole corner"] = (Ring, new(1, 1, 0), new(1, 1, 0), AnyArea),
        ["ring on its top face"] = (Ring, Vector3.UnitZ, Vector3.UnitZ, Miss),

        // Nearly axis-aligned planes: cap vertices along the walls are collinear to a few 1e-5.
        ["frame, ear diagonal grazing a wall vertex"] =
            (Frame, new(0, 0.6750913f, 0.6750913f), new(0.00034230947f, -0.27157235f, -0.45201093f), AnyArea),
        ["frame, hole edge in line with the rim"] =
            (Frame, Vector3.Zero, new(-0.11797294f, -0.0038017929f, 0.3171184f), AnyArea),
    };

    /// <summary>
    /// Only the keys reach the theory and the test looks the rest up, so a new entry in Cases
    /// becomes a new test by itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void CutsGiveTwoClosedHullsOrAMiss(string name)
    {
        var (mesh, point, normal, area) = Cases[name];

        var hit = MeshSlicer.Slice(mesh, point, normal, out var positive, out var negative);

        // AnyArea is NaN and compares unequal to everything, so those cases go on to the hit
        // branch below.
        if (area == Miss)
        {
            Assert.False(hit);
            Assert.Null(positive);
            Assert.Null(negative);
            return;
        }

        Assert.True(hit);
        // Expected areas come from plain geometry. The plane x + y + z = 1 meets the cube in a
        // triangle with sides 2√2, so its area is 2√3. The tilted ring plane stretches the flat
        // section of 8 by the length of (0.1, 0.2, 1), which is √1.05.
        HullAssert.ValidSlice(mesh, positive!, negative!, point, normal, area);
    }

    /// <summary>
    /// Shape names are resolved by MeshNamed. The normals needn't have unit length, as the test
    /// normalises them.
    /// </summary>
    public static TheoryData<string, Vector3> Sweeps => new()
    {
        { "cube", new(1, 0, 0) }, { "cube", new(1, 1, 0) }, { "cube", new(1, 1, 1) }, { "cube", new(1, 2, 0) },
        { "sphere", new(0, 1, 0) }, { "sphere", new(1, 1, 0) }, { "sphere", new(0.2f, 1, 0.7f) },
        { "U", new(0, 1, 0) }, { "U", new(1, 1, 0) }, { "U", new(1, -1, 1) }, { "U", new(2, 1, 0) },
        { "ring", new(1, 0, 0) }, { "ring", new(0, 0, 1) }, { "ring", new(1, 1, 0) }, { "ring", new(1, 1, 1) },
        { "ring", new(1, 2, 1) },
    };

    /// <summary>
    /// Planes stepped across the whole mesh in eighths: on the grid shapes most of them run through
    /// vertices, along edges or over faces. Each must be a miss or a valid pair of hulls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void SweptPlanesNeverLeaveOpenHulls(string shape, Vector3 normal)
    {
        var mesh = MeshNamed(shape);
        normal = Vector3.Normalize(normal);
        // One slicer serves the whole sweep, so state left over from one cut or miss would show up
        // in the next.
        var slicer = new MeshSlicer();
        // The mesh's extent along the normal: for the cube and (1, 1, 1) it runs from -√3 to √3.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            min = MathF.Min(min, Vector3.Dot(p, normal));
            max = MathF.Max(max, Vector3.Dot(p, normal));
        }

        var hits = 0;
        // A step is a sixteenth of the extent. Of the 19 planes, steps 0 and 16 touch the extremes
        // and -1 and 17 lie beyond them, which leaves the 15 hits asserted below.
        for (var step = -1; step <= 17; step++)
        {
            // As the normal has unit length, scaling it by a distance gives a point at exactly
            // that offset along it, whatever the mesh's position.
            var point = normal * (min + ((max - min) * step / 16f));
            if (slicer.Cut(mesh, point, normal, out var positive, out var negative))
            {
                hits++;
                HullAssert.ValidSlice(mesh, positive, negative, point, normal);
            }
        }

        // Only the planes touching the extremes or beyond them miss.
        Assert.Equal(15, hits);
    }

    /// <summary>
    /// "frame" is served by the default arm, so a misspelt name would quietly test the frame
    /// instead of failing.
    /// </summary>
    private static SliceGeometry MeshNamed(string shape) =>
        shape switch { "cube" => Cube, "sphere" => Sphere, "U" => UShape, "ring" => Ring, _ => Frame };

    /// <summary>
    /// Seeded planes, half of them with grid normals through mesh vertices. A miss is only allowed
    /// when everything is on one side, or when the plane holds a mesh edge (the concave-edge case).
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("U")]
    [InlineData("ring")]
    [InlineData("frame")]
    public void RandomPlanesGiveValidHullsOrJustifiedMisses(string shape)
    {
        var mesh = MeshNamed(shape);
        // The fixed seed repeats the same planes on each run, so a failure can be reproduced.
        // Adding or removing a call to random shifts the planes that follow it.
        var random = new Random(12345);
        var slicer = new MeshSlicer();
        float[] axis = [-1, 0, 1, 2];
        var size = HullAssert.Size(mesh);
        for (var k = 0; k < 300; k++)
        {
            Vector3 normal, point;
            if (k % 2 == 0)
            {
                // Whole-number normals through an existing vertex aim for the degenerate cuts:
                // planes that hold vertices, edges or entire faces.
                normal = new(axis[random.Next(4)], axis[random.Next(4)], axis[random.Next(4)]);
                point = mesh.Positions[random.Next(mesh.VertexCount)];
                if (normal == Vector3.Zero)
                {
                    // One draw in 64 gives the zero vector. It defines no plane, and normalising
                    // it below would turn the distances into NaN, which no excuse for a miss
                    // accepts.
                    continue;
                }
            }
            else
            {
                normal = new(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                // The factor lies in [0, 1), so the point falls between the origin and a vertex.
                // That keeps it within the bounds of the shapes, where most planes have something
                // to cut.
                point = mesh.Positions[random.Next(mesh.VertexCount)] * random.NextSingle();
            }

            if (slicer.Cut(mesh, point, normal, out var positive, out var negative))
            {
                HullAssert.ValidSlice(mesh, positive, negative, point, normal);
                continue;
            }

            // From here on the slicer has reported a miss, and the test works out from the vertex
            // distances whether it was allowed to.
            var unit = Vector3.Normalize(normal);
            var distances = mesh.Positions.Select(p => Vector3.Dot(p - point, unit)).ToArray();
            // True when nothing reaches past the plane by more than the tolerance on at least one
            // side, so one hull would be empty.
            var oneSided = distances.Min() > -1e-4f * size || distances.Max() < 1e-4f * size;
            // Looks for a triangle with two or more corners in the plane, which means one of its
            // edges lies there. Sub-mesh 0 is enough because these shapes have no other.
            var holdsEdge = mesh.SubMeshes[0].Chunk(3).Any(t =>
                Enumerable.Range(0, 3).Count(i => MathF.Abs(distances[t[i]]) < 1e-4f * size) >= 2);
            // The cube and the sphere are convex and have no concave edge to blame, so for them
            // only a one-sided plane excuses a miss.
            Assert.True(oneSided || (holdsEdge && shape is not ("cube" or "sphere")), $"Unexpected miss: point {point}, normal {normal}.");
        }
    }

    /// <summary>
    /// Each plane has to cut both the cube and the U, because the test asserts a hit for both
    /// meshes.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f, 1, 2, 3)]
    [InlineData(0, 0, 0, 1, -1, 0)]
    [InlineData(1, 1, -1, 1, 1, 1)]
    [InlineData(0.5f, 0.5f, 0, 1, 1, 0)]
    public void NewVerticesInterpolateAttributesAndCapUvsAreUnmirroredMeshUnits(
        float px, float py, float pz, float nx, float ny, float nz)
    {
        // Every face of the grid shapes has uv = a unit-scale planar projection with unmirrored
        // winding, so each output triangle, cap included, must have uv area = −geometric area.
        foreach (var mesh in new[] { Cube, UShape })
        {
            Assert.True(MeshSlicer.Slice(mesh, new(px, py, pz), new(nx, ny, nz), out var positive, out var negative));
            foreach (var hull in new[] { positive, negative })
            {
                foreach (var sub in hull.SubMeshes)
                {
                    for (var t = 0; t < sub.Length; t += 3)
                    {
                        Vector3 a = hull.Positions[sub[t]], b = hull.Positions[sub[t + 1]], c = hull.Positions[sub[t + 2]];
                        Vector2 ua = hull.Uvs[sub[t]], ub = hull.Uvs[sub[t + 1]], uc = hull.Uvs[sub[t + 2]];
                        var area = Vector3.Cross(b - a, c - a).Length() / 2;
                        // Signed area in uv space. On a top face uv is (x, z): the triangle
                        // (0,0,0), (0,0,1), (1,0,0) faces +y with an area of 0.5 and gives -0.5
                        // here. A mirrored uv would give +0.5, and a rescaled one another size.
                        var uvArea = (((ub.X - ua.X) * (uc.Y - ua.Y)) - ((ub.Y - ua.Y) * (uc.X - ua.X))) / 2;
                        Assert.Equal(-area, uvArea, 1e-4f);
                    }
                }

                // Only the original faces are compared with FaceUv, which is defined for
                // axis-aligned normals; the cap may be oblique and has passed the area check
                // above.
                foreach (var i in hull.SubMeshes[0])
                {
                    var n = hull.Normals[i];
                    // The absolute components of an axis normal add up to 1, while a tilted unit
                    // normal gives more: (0.6, 0.8, 0) gives 1.4. Blending normals across two
                    // faces would be caught here.
                    Assert.Equal(1, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 1e-5f);
                    // FaceUv is linear in position, so a uv interpolated along a cut edge must
                    // equal the one computed directly at the new vertex.
                    var expected = TestShapes.FaceUv(hull.Positions[i], n);
                    Assert.True(Vector2.Distance(expected, hull.Uvs[i]) < 1e-5f, $"uv {hull.Uvs[i]} at {hull.Positions[i]}, expected {expected}.");
                }
            }
        }
    }

    [Fact]
    public void SphereNormalsStayRadialAcrossTheCut()
    {
        Assert.True(MeshSlicer.Slice(Sphere, new(0.1f, 0.2f, -0.3f), new(0.3f, 1, 0.2f), out var positive, out var negative));
        foreach (var hull in new[] { positive, negative })
        {
            foreach (var i in hull.SubMeshes[0])
            {
                // A plain blend of two unit normals is too short. Midway between neighbours 11.25°
                // apart its length is about 0.995, far outside the tolerance, so new normals have
                // to be normalised again.
                Assert.Equal(1, hull.Normals[i].Length(), 1e-5f);
                // A dot product above 0.99 allows about 8° off the radial direction. The position
                // is normalised first because new vertices lie on chords, inside the unit sphere.
                Assert.True(Vector3.Dot(hull.Normals[i], Vector3.Normalize(hull.Positions[i])) > 0.99f);
            }
        }
    }

    [Fact]
    public void TrianglesStayInTheirSubMeshes()
    {
        var mesh = TestShapes.Voxels([(0, 0, 0)], scale: 2, offset: new Vector3(-1), topAsSecondSubMesh: true);
        var point = new Vector3(0, 0.5f, 0);
        // The tilt is small enough to miss the top face: at its lowest corner, (-1, 1, -1), the
        // plane expression is -0.3 + 0.5 - 0.1 = 0.1, still positive.
        var normal = new Vector3(0.3f, 1, 0.1f);

        Assert.True(MeshSlicer.Slice(mesh, point, normal, out var positive, out var negative));

        HullAssert.ValidSlice(mesh, positive, negative, point, normal);
        // Runs over the source's sub-meshes only; the cap comes after them and has no counterpart
        // to compare with.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            // Cutting a face splits its area without changing the sum, so a triangle filed under
            // the wrong sub-mesh upsets the balance.
            Assert.Equal(Area(mesh, s), Area(positive, s) + Area(negative, s), 1e-4);
            // Only the positive side reaches the top face.
            Assert.True(s == 0 || Area(negative, s) == 0);
        }

        // Sums unsigned triangle areas; an empty sub-mesh gives 0, which the check on the negative
        // hull relies on.
        static double Area(SliceGeometry g, int s)
        {
            double sum = 0;
            var sub = g.SubMeshes[s];
            for (var t = 0; t < sub.Length; t += 3)
            {
                Vector3 a = g.Positions[sub[t]], b = g.Positions[sub[t + 1]], c = g.Positions[sub[t + 2]];
                sum += Vector3.Cross(b - a, c - a).Length() / 2;
            }

            return sum;
        }
    }

    [Fact]
    public void AReusedSlicerGivesTheSameResultAsAFreshOne()
    {
        var slicer = new MeshSlicer();
        var point = new Vector3(0.1f, 0.2f, -0.3f);
        var normal = new Vector3(0.3f, 1, 0.2f);

        Assert.True(slicer.Cut(Sphere, point, normal, out var first, out _));
        // A different mesh and then a miss come between the two equal cuts, so stale buffers from
        // either kind of call could spoil the last one.
        Assert.True(slicer.Cut(Ring, new(1.5f, 1.5f, 0.5f), Vector3.UnitZ, out _, out _));
        Assert.False(slicer.Cut(Cube, new(0, 5, 0), Vector3.UnitY, out _, out _));
        Assert.True(slicer.Cut(Sphere, point, normal, out var again, out _));

        // Compared element by element without a tolerance: the repeat must match in values and in
        // order.
        Assert.Equal(first.Positions, again.Positions);
        Assert.Equal(first.Normals, again.Normals);
        Assert.Equal(first.Uvs, again.Uvs);
        Assert.Equal(first.SubMeshes, again.SubMeshes);
    }

    /// <summary>
    /// None of these can be scaled to a unit direction: zero has no length, and NaN or infinity
    /// leaves NaN behind.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(float.NaN, 1, 0)]
    [InlineData(float.PositiveInfinity, 0, 0)]
    public void UnusableNormalsAreMisses(float x, float y, float z)
    {
        Assert.False(MeshSlicer.Slice(Cube, Vector3.Zero, new(x, y, z), out var positive, out var negative));
        Assert.Null(positive);
        Assert.Null(negative);
    }

    [Fact]
    public void GeometryRejectsMismatchedOrOutOfRangeData()
    {
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // Assert.Throws accepts the exact exception type only, not a derived one. The three bad
        // inputs are one normal for three positions, two indices that make no whole triangle, and
        // index 3 where 2 is the last.
        Assert.Throws<ArgumentException>(() => new SliceGeometry(three, [Vector3.UnitZ], uvs, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new SliceGeometry(three, three, uvs, [0, 1]));
        Assert.Throws<ArgumentException>(() => new SliceGeometry(three, three, uvs, [0, 1, 3]));
        // A missing mesh is an error by the caller and throws, whereas an unusable plane merely
        // misses.
        Assert.Throws<ArgumentNullException>(() => MeshSlicer.Slice(null!, Vector3.Zero, Vector3.UnitY, out _, out _));
    }
}
