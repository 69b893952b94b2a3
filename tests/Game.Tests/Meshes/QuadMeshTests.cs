/*
 * Checks the geometry that QuadRing and QuadGenerator write into a MeshFilter, and who owns that
 * mesh when objects are copied. Each test enters a fresh World before it makes scene objects,
 * builds them while they are inactive, and lets activation produce the first mesh, so fields set
 * beforehand already count. The assertions then read vertices, indices and texture coordinates
 * back from the filter. Later changes to fields reach the mesh only through an explicit
 * GenerateMesh call. The last test covers the Ref helper, which turns destroyed objects into null.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

public sealed class QuadMeshTests
{
    /// <summary>
    /// Keeps the object inactive while components are added and configure runs, because activation
    /// builds the mesh from the field values it finds. Activating first would build the default
    /// ring and make configure come too late. The caller must have entered a world.
    /// </summary>
    private static QuadRing Ring(Action<QuadRing>? configure = null)
    {
        var obj = new SceneObject("ring");
        obj.SetActive(false);
        obj.AddComponent<MeshFilter>();
        var ring = obj.AddComponent<QuadRing>();
        configure?.Invoke(ring);
        obj.SetActive(true);
        return ring;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"{actual} vs {expected}");

    [Fact]
    public void DefaultRingIsATriangleShapedRingWithADoubledSeam()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ring = Ring();
        var mesh = ring.MeshFilter!.Mesh!;

        // Three segments need four pairs of corners because the pair at the seam is stored twice:
        // (3 + 1) * 2 = 8. The ring's own VertexCount leaves the repeated pair out: 3 * 2 = 6.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(6, ring.VertexCount);
        Assert.Equal(18, mesh.GetIndexCount(0));
        // Segment i joins the pairs 2i, 2i+1 and 2i+2, 2i+3 with the triangles (2i, 2i+2, 2i+3)
        // and (2i, 2i+3, 2i+1). For i = 1 that is 2, 4, 5 and 2, 5, 3.
        Assert.Equal([0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3, 4, 6, 7, 4, 7, 5], mesh.GetIndices(0).ToArray());
        // Runs to 3 inclusive so that the seam pair, at a full turn, is checked to lie on the
        // first pair again.
        for (var i = 0; i <= 3; i++)
        {
            var angle = i * MathF.Tau / 3f;
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            Assert.True(Vector3.Distance(direction * 1f, mesh.Vertices[2 * i]) < 1e-5f, $"outer corner {i}");
            Assert.True(Vector3.Distance(direction * 0.5f, mesh.Vertices[2 * i + 1]) < 1e-5f, $"inner corner {i}");
        }
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(1f, ring.RadiusOuter);
    }

    [Fact]
    public void ProjectZPlacesTheRingOnASquareTexture()
    {
        using var world = new World();
        using var scope = world.Enter();
        var uv = Ring(r => r.uvProjection = QuadRing.UvProjection.ProjectZ).MeshFilter!.Mesh!.Uv;

        // Positions are scaled by the outer radius into a square centred on 0.5. The outer vertex
        // at x = 1 gives 0.5 + 0.5 = 1, and the inner one at x = 0.5 gives 0.5 + 0.25 = 0.75.
        AssertNear(new Vector2(1f, 0.5f), uv[0]);
        AssertNear(new Vector2(0.75f, 0.5f), uv[1]);
        // 120°: the outer vertex touches the circle inscribed in the texture.
        AssertNear(new Vector2(0.5f + 0.5f * MathF.Cos(MathF.Tau / 3f), 0.5f + 0.5f * MathF.Sin(MathF.Tau / 3f)), uv[2]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AngularRadialRunsUOnceAroundPerTile(int tiling)
    {
        using var world = new World();
        using var scope = world.Enter();
        var uv = Ring(r => { r.textureTiling = tiling; r.angularSegmentCount = 4; }).MeshFilter!.Mesh!.Uv;

        // U is tiling * i / 4 at corner pair i, and V is 1 on the outer edge and 0 on the inner.
        // With a tiling of 2 the second pair has U = 0.5 and the seam pair U = 2. The seam needs
        // its own vertices because its first copy already holds U = 0.
        Assert.Equal(new Vector2(0f, 1f), uv[0]);
        Assert.Equal(new Vector2(0f, 0f), uv[1]);
        AssertNear(new Vector2(tiling * 0.25f, 1f), uv[2]);
        Assert.Equal(new Vector2(tiling, 1f), uv[^2]);
        Assert.Equal(new Vector2(tiling, 0f), uv[^1]);
    }

    [Fact]
    public void UnknownProjectionBuildsNoTextureCoordinates()
    {
        using var world = new World();
        using var scope = world.Enter();
        var mesh = Ring(r => r.uvProjection = (QuadRing.UvProjection)7).MeshFilter!.Mesh!;

        // Only the texture channel is left out; the eight vertices are still built.
        Assert.False(mesh.HasUv);
        Assert.Equal(8, mesh.VertexCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void RingWithoutSegmentsIsRefusedAndKeepsItsMesh(int count)
    {
        using var world = new World();
        using var scope = world.Enter();
        var ring = Ring();
        var mesh = ring.MeshFilter!.Mesh!;
        ring.angularSegmentCount = count;

        // The refusal must come before the mesh is touched, so the eight vertices from the earlier
        // build are still there afterwards.
        Assert.Throws<InvalidOperationException>(ring.GenerateMesh);

        Assert.Equal(8, mesh.VertexCount);
    }

    [Fact]
    public void RegeneratingReusesTheMeshAndFollowsTheFields()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ring = Ring();
        var mesh = ring.MeshFilter!.Mesh;

        ring.angularSegmentCount = 16;
        ring.thickness = 1f;
        ring.GenerateMesh();

        // The mesh object stays the same, so whoever holds a reference to it sees the new shape.
        // Sixteen segments give (16 + 1) * 2 = 34 vertices, and the inner radius 0.5 plus
        // thickness 1 puts vertex 0 at x = 1.5.
        Assert.Same(mesh, ring.MeshFilter!.Mesh);
        Assert.Equal(34, mesh!.VertexCount);
        Assert.Equal(1.5f, mesh.Vertices[0].X, 5);
    }

    [Fact]
    public void CopyOfARingMakesItsOwnMeshAndLeavesTheOriginalsAlone()
    {
        using var world = new World();
        using var scope = world.Enter();
        var ring = Ring();
        var original = ring.MeshFilter!.Mesh!;
        var originalVertices = original.Vertices.ToArray();
        var template = SceneObject.CreateTemplate("ring template");
        template.AddComponent<MeshFilter>().Mesh = original;
        var fromTemplate = template.AddComponent<QuadRing>();
        // Marks the template as the owner of the shared mesh. An instance made from it has another
        // InstanceId, so the copied ownerID no longer matches and the copy has to make a mesh of
        // its own.
        fromTemplate.ownerID = template.InstanceId;

        var copy = SceneObject.Instantiate(ring.SceneObject).GetComponent<QuadRing>()!;
        copy.angularSegmentCount = 5;
        copy.GenerateMesh();
        var templateCopy = SceneObject.Instantiate(template).GetComponent<QuadRing>()!;

        Assert.NotSame(original, copy.MeshFilter!.Mesh);
        Assert.NotSame(original, templateCopy.MeshFilter!.Mesh);
        // Five segments plus the seam pair give (5 + 1) * 2 = 12 vertices.
        Assert.Equal(12, copy.MeshFilter!.Mesh!.VertexCount);
        Assert.Same(original, ring.MeshFilter!.Mesh);
        Assert.Equal(originalVertices, original.Vertices.ToArray());
        Assert.Equal($"Mesh [{copy.SceneObject.InstanceId}]", copy.MeshFilter!.Mesh!.Name);
    }

    [Fact]
    public void OwnerTakesBackTheFiltersMeshWhenItsCacheIsEmpty()
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = new SceneObject("quad");
        obj.SetActive(false);
        var filter = obj.AddComponent<MeshFilter>();
        var quad = obj.AddComponent<QuadGenerator>();
        var shared = new Mesh("authored");
        filter.Mesh = shared;
        // A matching ownerID tells the generator that the mesh in the filter is its own, so
        // activation adopts it and writes the four corners into it instead of creating another.
        quad.ownerID = obj.InstanceId;

        obj.SetActive(true);

        Assert.Same(shared, quad.Mesh);
        Assert.Equal(4, shared.VertexCount);
    }

    [Fact]
    public void SquareIsMirroredInU()
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = new SceneObject("quad");
        obj.SetActive(false);
        obj.AddComponent<MeshFilter>();
        var quad = obj.AddComponent<QuadGenerator>();
        obj.SetActive(true);
        var mesh = quad.MeshFilter!.Mesh!;

        // The corners run top left, top right, bottom left, bottom right. U is 1 at x = -0.5 and 0
        // at x = 0.5, which is the mirroring. Both triangles wind anticlockwise seen from +Z, in
        // agreement with the normals.
        Assert.Equal([new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f)], mesh.Vertices.ToArray());
        Assert.Equal([new(1f, 1f), new(0f, 1f), new(1f, 0f), new Vector2(0f, 0f)], mesh.Uv.ToArray());
        Assert.Equal([1, 0, 2, 3, 1, 2], mesh.GetIndices(0).ToArray());
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void RefTreatsDestroyedObjectsAsAbsent()
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = new SceneObject("thing");
        var filter = obj.AddComponent<MeshFilter>();
        var material = new Material(Shader.Find(BuiltinShaders.Unlit)!);
        Assert.Same(obj, obj.Ref());
        Assert.Same(filter, filter.Ref());
        Assert.Same(material, material.Ref());

        SceneObject.Destroy(obj);
        material.Destroy();
        world.Step(1f / 60f);

        // The filter was not destroyed directly; it goes with its scene object. Ref also accepts a
        // plain null reference, as the string shows.
        Assert.Null(obj.Ref());
        Assert.Null(filter.Ref());
        Assert.Null(material.Ref());
        Assert.Null(((string?)null).Ref());
        Assert.Equal(2f, 1f.AtLeast(2f));
    }
}
