/*
 * Tests SceneSlicer, which cuts scene objects by a plane given in world space. A test that needs
 * scene objects creates a World and enters it before calling Body, since Body finds its shader
 * through World.Current. WorldVertices then maps hull vertices back to world space, so results are
 * compared in the same space as the plane.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Slicing;
using SnipRun.Engine.Tests.Mathematics;

namespace SnipRun.Engine.Tests.Slicing;

public sealed class SceneSlicerTests
{
    /// <summary>The [-1, 1]³ cube with its top faces in a second sub-mesh.</summary>
    private static Mesh TwoPartCube() =>
        SceneSlicer.ToMesh(TestShapes.Voxels([(0, 0, 0)], scale: 2, offset: new Vector3(-1), topAsSecondSubMesh: true), "cube");

    /// <summary>
    /// Builds an object on layer 5 with materials named m0, m1 and so on, and a separate one named
    /// cross. The hulls are recognised by these values later. Without a mesh argument it gets the
    /// cube with two sub-meshes.
    /// </summary>
    private static (SceneObject Obj, Material[] Materials, Material Cross) Body(int materialCount, Mesh? mesh = null)
    {
        var shader = World.Current.Rendering.FindShader(BuiltinShaders.Lit)!;
        var obj = new SceneObject("body") { Layer = 5 };
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? TwoPartCube();
        var materials = Enumerable.Range(0, materialCount).Select(i => new Material(shader) { Name = "m" + i }).ToArray();
        obj.AddComponent<MeshRenderer>().Materials = [.. materials];
        return (obj, materials, new Material(shader) { Name = "cross" });
    }

    private static IEnumerable<Vector3> WorldVertices(SceneObject hull, int? subMesh = null)
    {
        var mesh = hull.GetComponent<MeshFilter>()!.Mesh!;
        var vertices = mesh.Vertices.ToArray();
        // With a sub-mesh given, only the vertices its indices use are returned, each once;
        // otherwise all of them.
        var used = subMesh is { } s ? mesh.GetIndices(s).ToArray().Distinct().Select(i => vertices[i]) : vertices;
        return used.Select(hull.Transform.TransformPoint);
    }

    /// <summary>
    /// The cube has two sub-meshes, so a single material has to be repeated for the second one. The
    /// cross-section material comes last, matching the cap's place.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "m0", "m0", "cross" })]
    [InlineData(2, new[] { "m0", "m1", "cross" })]
    public void TwoHullsComePositiveSideFirstWithTheMaterialsAndACrossSection(int materialCount, string[] expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (obj, _, cross) = Body(materialCount);
        // The cube now spans world x from 2 to 4, so the plane at 3.5 is at 0.5 in local space. A
        // plane used without conversion would miss the mesh.
        obj.Transform.Position = new Vector3(3f, 0f, 0f);

        var hulls = SceneSlicer.Slice(obj, new Vector3(3.5f, 0f, 0f), Vector3.UnitX, cross);

        Assert.NotNull(hulls);
        Assert.Equal(2, hulls.Length);
        Assert.All(WorldVertices(hulls[0]), p => Assert.True(p.X >= 3.5f - 1e-4f, $"{p} on the positive hull"));
        Assert.All(WorldVertices(hulls[1]), p => Assert.True(p.X <= 3.5f + 1e-4f, $"{p} on the negative hull"));
        foreach (var hull in hulls)
        {
            Assert.Null(hull.Transform.Parent);
            Assert.Equal(obj.Transform.Position, hull.Transform.Position);
            Assert.Equal(5, hull.Layer);
            Assert.Equal(expected, hull.GetComponent<MeshRenderer>()!.Materials.Select(m => m.Name));
            Assert.Equal(3, hull.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount);
            // Sub-mesh 2 is the cap, after the two original ones, so all its vertices must lie in
            // the plane.
            Assert.All(WorldVertices(hull, subMesh: 2), p => Assert.Equal(3.5f, p.X, 1e-4f));
        }
        // The source is left alone: its mesh is still whole and it stays where it was.
        Assert.Equal(24, obj.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void TheWorldPlaneIsTakenIntoTheLocalSpaceOfAScaledTurnedObject()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (obj, _, cross) = Body(1);
        // Yaw 90° sends local +z to world +x; scaled by 4 the cube spans world x from 1 to 9.
        obj.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        obj.Transform.LocalScale = new Vector3(2f, 1f, 4f);
        // World x = 8 is local z = (8 - 5) / 4 = 0.75, inside the cube. Skipping the rotation or
        // the scale would put the cut elsewhere.
        var point = new Vector3(8f, 1f, 2f);
        var normal = new Vector3(-1f, 0f, 0f);

        var hulls = SceneSlicer.Slice(obj, point, normal, cross);

        Assert.NotNull(hulls);
        // The normal points to -x, so the positive hull, which comes first, is the one with the
        // smaller x.
        var (near, far) = (hulls[0], hulls[1]);
        Assert.All(WorldVertices(near), p => Assert.True(p.X <= 8f + 1e-3f, $"{p} should be left of the plane"));
        Assert.All(WorldVertices(far), p => Assert.True(p.X >= 8f - 1e-3f, $"{p} should be right of the plane"));
        // The outer ends at 9 and 1 must survive; the side checks alone would also accept hulls
        // that are too short.
        Assert.Equal(9f, WorldVertices(far).Max(p => p.X), 1e-3f);
        Assert.Equal(1f, WorldVertices(near).Min(p => p.X), 1e-3f);
        foreach (var hull in hulls)
        {
            MathAssert.SameRotation(obj.Transform.Rotation, hull.Transform.Rotation);
            MathAssert.Near(obj.Transform.LocalScale, hull.Transform.LocalScale);
            Assert.All(WorldVertices(hull, subMesh: 2), p => Assert.Equal(8f, p.X, 1e-3f));
        }
    }

    /// <summary>
    /// The first string is more than a label: the test looks for "without a mesh" in it to decide
    /// whether to remove the mesh.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Misses => new()
    {
        { "beyond the object", new(0f, 5f, 0f), Vector3.UnitY },
        { "on a face", new(1f, 0f, 0f), Vector3.UnitX },
        { "with no normal", Vector3.Zero, Vector3.Zero },
        { "of an object without a mesh", Vector3.Zero, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void APlaneThatMissesGivesNoHulls(string what, Vector3 point, Vector3 normal)
    {
        using var world = new World();
        using var scope = world.Enter();
        var (obj, _, cross) = Body(1);
        // This plane runs through the middle of the cube and would cut it, so the missing mesh is
        // the only reason for the null result.
        if (what.Contains("without a mesh"))
            obj.GetComponent<MeshFilter>()!.Mesh = null;
        // Counted after Body has added its object, so that a miss that leaves a stray hull in the
        // world is noticed.
        var before = world.Objects.Count;

        Assert.Null(SceneSlicer.Slice(obj, point, normal, cross));
        Assert.Equal(before, world.Objects.Count);
    }

    [Fact]
    public void AHullGetsAConvexColliderFromItsOwnVertices()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (obj, _, cross) = Body(1);
        obj.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var hull = SceneSlicer.Slice(obj, Vector3.Zero, Vector3.UnitX, cross)![0];

        var collider = SceneSlicer.AddConvexCollider(hull);

        Assert.NotNull(collider);
        // A second call must hand back the existing collider instead of adding another.
        Assert.Same(collider, SceneSlicer.AddConvexCollider(hull));
        // The points stay in local space, without the scale of 2 in y; the scale appears only in
        // the bounds checked below.
        Assert.Equal(hull.GetComponent<MeshFilter>()!.Mesh!.Vertices.ToArray(), collider.Points);
        // Brings physics up to date with the transforms before the collider's shape and bounds are
        // read.
        world.Physics.SyncTransforms();
        Assert.False(collider.UsesFallbackBox);
        // Half of a 2 × 4 × 2 box: x from 0 to 1, y from -2 to 2.
        var (min, max) = collider.Bounds;
        MathAssert.Near(new Vector3(0f, -2f, -1f), min, 0.05f);
        MathAssert.Near(new Vector3(1f, 2f, 1f), max, 0.05f);
    }

    [Fact]
    public void MeshesWithoutNormalsOrUvsStillConvert()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1) });
        // With this order Cross((0,0,1), (1,0,0)) gives +y, the normal expected below for all
        // three vertices. The order 0, 1, 2 would give -y.
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0);

        var geometry = SceneSlicer.ToGeometry(mesh);

        Assert.All(geometry.Normals, n => MathAssert.Near(Vector3.UnitY, n));
        Assert.All(geometry.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
        // The indices must keep their order, since reversing them would turn the face over.
        Assert.Equal([0, 2, 1], geometry.SubMeshes[0]);
    }
}
