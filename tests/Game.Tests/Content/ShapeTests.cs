/*
 * Checks generated meshes by geometry alone: AssertClosed pairs up their edges, the signed volume
 * tells which way the faces look, and MeshSlicer shows that a box can be cut. The three kinds of
 * box in Boxes feed both box tests. Positions and normals are compared through Vector3Comparer, as
 * they differ by rounding, whereas AssertClosed needs corners that meet to have exactly equal
 * positions.
 */
using System.Numerics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Slicing;
using SnipRun.Game.Content;

namespace SnipRun.Game.Tests.Content;

/// <summary>The generated meshes the obstacles and the scissors are made of: closed, wound outward, sliceable.</summary>
public sealed class ShapeTests
{
    /// <summary>Every edge, by its end points' positions, is used by exactly two triangles, once each way.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        var positions = mesh.Vertices.ToArray();
        // Keyed by position, not by index, and shared by all submeshes, since corners in one place
        // may be separate vertices, for instance at a sharp edge.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (var i = 0; i < tris.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // The remainder closes the triangle: corners a, b, c give the directed edges
                    // ab, bc and ca.
                    var edge = (positions[tris[i + k]], positions[tris[i + (k + 1) % 3]]);
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            }
        }
        // A hole leaves the reverse count at 0, and a doubled or wrongly turned triangle makes the
        // forward count 2.
        Assert.All(edges, e => Assert.Equal((1, 1), (e.Value, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)))));
    }

    private static SliceGeometry Geometry(Mesh mesh) => SceneSlicer.ToGeometry(mesh);

    public static TheoryData<float, int, bool> Boxes => new()
    {
        { 0f, 0, true },      // cardboard: sharp, its edges apart
        { 0.035f, 1, false }, // metal: chamfered
        { 0.07f, 2, false },  // a stiff block: rounded
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ARoundedBoxIsClosedOutwardAndTakesItsTrueSizeBackFromItsScale(float radius, int segments, bool split)
    {
        // Three different lengths, so a mix-up of axes cannot go unnoticed.
        var size = new Vector3(2.5f, 0.4f, 1.5f);

        var unit = Shapes.RoundedBox(size, radius, segments, unitSpace: true, split);
        var full = Shapes.RoundedBox(size, radius, segments, unitSpace: false, split);

        AssertClosed(unit);
        Assert.Equal(split ? 2 : 1, unit.SubMeshCount);
        Assert.True(Geometry(full).SignedVolume() > 0, "wound so its faces look outward");
        Assert.Equal(new Vector3(-0.5f), unit.Bounds.Min, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0.5f), unit.Bounds.Max, new Vector3Comparer(1e-5f));
        // Scaled back by the size, the unit-space mesh is the true-size one, normals included.
        var unitNormals = unit.Normals;
        for (var i = 0; i < unit.VertexCount; i++)
        {
            Assert.Equal(full.Vertices[i], unit.Vertices[i] * size, new Vector3Comparer(1e-5f));
            // Normals scale by the inverse of what positions do, so they are divided by the size
            // where the points were multiplied, then brought back to length 1.
            var restored = Vector3.Normalize(unitNormals[i] / size);
            Assert.Equal(full.Normals[i], restored, new Vector3Comparer(1e-4f));
        }
        // Rounded edges have their true radius: every point lies that far from the box shrunk by it.
        var inner = size * 0.5f - new Vector3(radius);
        // Clamping finds the nearest point of the inner box. With radius 0.07 its half height is
        // 0.2 - 0.07 = 0.13, so a point on the top face at 0.2 lies 0.07 away.
        Assert.All(full.Vertices.ToArray(), v =>
            Assert.Equal(radius, radius > 0f ? Vector3.Distance(v, Vector3.Clamp(v, -inner, inner)) : 0f, 1e-4f));
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ARoundedBoxSlicesIntoTwoClosedHalves(float radius, int segments, bool split)
    {
        var box = Geometry(Shapes.RoundedBox(new Vector3(2f, 0.6f, 0.5f), radius, segments, unitSpace: true, split));
        var volume = box.SignedVolume();

        // The cut is off centre and slanted, so the halves differ and the volumes cannot match by
        // symmetry.
        Assert.True(MeshSlicer.Slice(box, new Vector3(0.13f, 0f, 0f), new Vector3(1f, 0f, 0.2f), out var right, out var left));
        Assert.Equal(volume, right.SignedVolume() + left.SignedVolume(), volume * 1e-4);
        Assert.True(right.SignedVolume() > 0 && left.SignedVolume() > 0);
        // The cut adds one submesh: a split box goes from 2 to 3, the others from 1 to 2.
        Assert.Equal(box.SubMeshCount + 1, right.SubMeshCount);
    }

    [Fact]
    public void TheScissorsPartsAreClosed()
    {
        AssertClosed(Shapes.Blade(1.5f, 0.24f, 0.045f, 1f));
        AssertClosed(Shapes.Blade(1.5f, 0.24f, 0.045f, -1f));
        AssertClosed(Shapes.Torus(0.2f, 0.045f, stretchY: 0.72f));
        // A mesh turned inside out is still closed, but its signed volume is negative, so both
        // checks are needed.
        Assert.True(Geometry(Shapes.Blade(1.5f, 0.24f, 0.045f, -1f)).SignedVolume() > 0);
        Assert.True(Geometry(Shapes.Torus(0.2f, 0.045f)).SignedVolume() > 0);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; one constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
