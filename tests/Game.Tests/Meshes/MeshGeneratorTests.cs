/*
 * Checks the trail mesh that a generator grows loop by loop as it moves. CreateNewMesh starts a
 * holder and lays its first loop, CreateNewEdgeLoop appends a loop joined to the one before, and
 * CloseMesh lays a last loop and ends the growth. While a mesh is started, a world step moves the
 * newest loop with the generator. The holder's lists and the mesh on its filter must agree after
 * such changes. DestroyMeshes removes the holders but keeps the loops as spares, which later
 * trails use again.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Game.Meshes;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Meshes;

public sealed class MeshGeneratorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Compares the holder's lists with the mesh built from them, so a change to the lists that was
    /// not passed on to the mesh shows up here.
    /// </summary>
    private static void AssertMeshMatchesLists(MeshHolder holder)
    {
        var mesh = holder.mesh!;
        Assert.Same(mesh, holder.meshFilter!.Mesh);
        Assert.Equal(holder.verts, mesh.Vertices.ToArray());
        Assert.Equal(holder.normals, mesh.Normals.ToArray());
        Assert.Equal(holder.uvs0, mesh.Uv.ToArray());
        Assert.Equal(holder.triIndices, mesh.GetIndices(0).ToArray());
        // The slack allows for rounding in the bounds. A minimum equal to the lower corner means
        // that no axis of the vertex lies below it, and the maximum does the same for the upper
        // corner.
        var slack = new Vector3(1e-5f);
        foreach (var v in holder.verts)
            Assert.True(Vector3.Min(v, mesh.Bounds.Min - slack) == mesh.Bounds.Min - slack
                        && Vector3.Max(v, mesh.Bounds.Max + slack) == mesh.Bounds.Max + slack, $"{v} outside the bounds");
    }

    [Fact]
    public void RibbonOfThreeLoopsJoinsThemWithOneQuadEach()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());

        // This call lays a loop itself, so the two calls after it bring the ribbon to three loops
        // of two vertices.
        generator.CreateNewMesh();
        generator.CreateNewEdgeLoop();
        generator.CreateNewEdgeLoop();

        var holder = Assert.Single(generator.bridges);
        Assert.Equal(6, holder.verts.Count);
        // Line (0, 1) becomes the triangles 0, 2, 3 and 0, 3, 1. The next quad is the same pattern
        // raised by 2, the section's vertex count.
        Assert.Equal([0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3], holder.triIndices);
        Assert.Equal(3, generator.currentID);
        Assert.Equal(3, generator.edgeLoopControllers.Count);
        // A loop remembers which vertices it owns; the third ribbon loop holds 4 and 5.
        Assert.Equal([4, 5], generator.edgeLoopControllers[2].verticesAssigned);
        AssertMeshMatchesLists(holder);
    }

    [Fact]
    public void FirstLoopHasVerticesButNoTriangles()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Square());

        generator.CreateNewMesh();

        var holder = generator.bridges[0];
        Assert.Equal(4, holder.mesh!.VertexCount);
        // Triangles need a previous loop to join to, yet the four vertices are already in the
        // mesh.
        Assert.Empty(holder.triIndices);
        Assert.Equal(0, holder.mesh.GetIndexCount(0));
        Assert.True(generator.meshStarted);
        Assert.Equal(1, generator.currentID);
    }

    [Fact]
    public void LoopsAreStampedAlongTheGeneratorWithUnrotatedNormals()
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.Square();
        var generator = MeshFixtures.Trail(world, section, loopScale: new Vector3(2f, 3f, 1f));
        generator.Transform.Position = new Vector3(1f, 2f, 3f);
        // Yaw 90 with a 30° roll: spawning keeps only the heading, following adds the roll.
        generator.Transform.Rotation = Mathx.Euler(0f, 90f, 30f);

        generator.CreateNewMesh();
        var holder = generator.bridges[0];
        // Forward is not changed by roll, so looking along it with world up gives the yaw of 90
        // without the 30° roll.
        var spawnRotation = Mathx.LookRotation(generator.Transform.Forward, Vector3.UnitY);
        for (var k = 0; k < 4; k++)
        {
            var p = section.vertices[k].point;
            // The template's scale stretches the point first, then it is rotated and moved. The
            // normal checked below takes neither scale nor rotation.
            var expected = new Vector3(1f, 2f, 3f) + Vector3.Transform(new Vector3(p.X * 2f, p.Y * 3f, 0f), spawnRotation);
            Assert.True(Vector3.Distance(expected, holder.verts[k]) < 1e-5f, $"vertex {k}: {holder.verts[k]} vs {expected}");
            Assert.Equal(new Vector3(section.vertices[k].normal, 0f), holder.normals[k]);
            // The section's u goes into the V coordinate here, and the first loop has 0 in the
            // other one.
            Assert.Equal(new Vector2(0f, section.vertices[k].u), holder.uvs0[k]);
        }

        // LateUpdate runs in this step and restamps the loop with the generator's full rotation,
        // so the roll now appears.
        world.Step(Dt);
        for (var k = 0; k < 4; k++)
        {
            var p = section.vertices[k].point;
            var expected = new Vector3(1f, 2f, 3f) + Vector3.Transform(new Vector3(p.X * 2f, p.Y * 3f, 0f), generator.Transform.Rotation);
            Assert.True(Vector3.Distance(expected, holder.verts[k]) < 1e-5f, $"followed vertex {k}");
        }
        Assert.All(holder.normals, n => Assert.Equal(0f, n.Z));
        AssertMeshMatchesLists(holder);
    }

    [Fact]
    public void OnlyTheNewestLoopFollowsTheGenerator()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());
        generator.CreateNewMesh();
        world.Step(Dt);
        generator.CreateNewEdgeLoop();
        world.Step(Dt);
        var holder = generator.bridges[0];
        // Copied to an array because following rewrites the vertices in the same list.
        var before = holder.verts.ToArray();

        generator.Transform.Position = new Vector3(0f, 0f, 5f);
        generator.Transform.Rotation = Mathx.Euler(0f, 0f, 90f);
        world.Step(Dt);

        // The first loop was released when the second was made, so moving the generator must leave
        // its two vertices exactly as they were.
        Assert.Equal(before[..2], holder.verts.Take(2));
        Assert.Equal(new Vector3(0f, 0f, 5f), (holder.verts[2] + holder.verts[3]) / 2f);
        // A roll of 90° turns the ribbon's left end (-0.5, 0) into (0, -0.5), at the generator's
        // new z of 5.
        Assert.True(Vector3.Distance(new Vector3(0f, -0.5f, 5f), holder.verts[2]) < 1e-5f, $"rolled: {holder.verts[2]}");
        AssertMeshMatchesLists(holder);
    }

    [Fact]
    public void CloseMeshAddsOneLastLoopAndStopsFollowing()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());

        // Closing with no mesh started does nothing, so no loop appears.
        generator.CloseMesh();
        Assert.Empty(generator.edgeLoopControllers);

        generator.CreateNewMesh();
        generator.CloseMesh();
        // The first close has cleared meshStarted, so this one adds nothing: one loop from the
        // start and one from the first close make two.
        generator.CloseMesh();
        Assert.Equal(2, generator.edgeLoopControllers.Count);
        Assert.False(generator.meshStarted);

        var holder = generator.bridges[0];
        var closed = holder.verts.ToArray();
        generator.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Step(Dt);
        Assert.Equal(closed, holder.verts);
    }

    [Fact]
    public void DestroyMeshesRemovesEveryHolderSparesTheLoopsAndKeepsTheId()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());
        // Destroying with nothing built must be harmless too.
        generator.DestroyMeshes();
        Assert.Empty(generator.bridges);

        generator.CreateNewMesh();
        generator.CreateNewEdgeLoop();
        generator.CreateNewMesh();
        // ToList takes the objects now; a lazy query would read the list after DestroyMeshes has
        // emptied it.
        var holders = generator.bridges.Select(b => b.SceneObject).ToList();
        var loops = generator.edgeLoopControllers.Select(l => l.SceneObject).ToList();
        Assert.Equal((2, 3), (holders.Count, loops.Count));

        generator.DestroyMeshes();
        world.Step(Dt);

        Assert.Empty(generator.bridges);
        Assert.Empty(generator.edgeLoopControllers);
        Assert.All(holders, o => Assert.False(o.IsAlive));
        // Loops are kept, switched off, for the next trail.
        Assert.All(loops, o => Assert.True(o.IsAlive && !o.ActiveSelf));
        Assert.Equal(3, generator.SpareLoopCount);
        // Three loops were laid but the id is 1, because starting the second mesh began the count
        // again and destroying does not reset it.
        Assert.Equal(1, generator.currentID);
        // A second mesh of a generator starts its own vertex numbering.
        generator.CreateNewMesh();
        generator.CreateNewEdgeLoop();
        Assert.Equal([0, 2, 3, 0, 3, 1], generator.bridges[0].triIndices);
    }

    [Fact]
    public void APrewarmedTrailGrowsWithoutAllocatingAndReusesItsLoops()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());
        // Fills the pool before measuring, so that later loops come from the spares and need no
        // new objects.
        generator.Prewarm(300);
        generator.CreateNewMesh();
        for (var i = 0; i < 20; i++)
            generator.CreateNewEdgeLoop();

        // The smaller of two runs is kept, so a one-off allocation in one of them does not fail
        // the test; growth that allocates steadily would show in both.
        var allocated = long.MaxValue;
        for (var half = 0; half < 2; half++)
        {
            allocated = Math.Min(allocated, Allocations.Count(() =>
            {
                for (var i = 0; i < 100; i++)
                {
                    generator.Transform.Position += new Vector3(0f, 0f, 0.1f);
                    generator.CreateNewEdgeLoop();
                    world.Step(Dt);
                }
            }));
        }
        Assert.Equal(0, allocated);
        // 1 + 20 + 2 * 100 = 221 loops are in use, which leaves 300 - 221 = 79.
        Assert.Equal(79, generator.SpareLoopCount);

        var used = generator.edgeLoopControllers.ToHashSet();
        generator.DestroyMeshes();
        generator.CreateNewMesh();
        // The new trail has to take a loop that was used before and switch it on again.
        Assert.Contains(generator.edgeLoopControllers[0], used);
        Assert.True(generator.edgeLoopControllers[0].SceneObject.ActiveSelf);
        // Spare and used loops still add up to the prewarmed 300, so none was lost or created on
        // the way.
        Assert.Equal(300, generator.SpareLoopCount + generator.edgeLoopControllers.Count);
    }

    [Fact]
    public void AppendingBeforeAMeshIsStartedIsRefused()
    {
        using var world = new World();
        using var scope = world.Enter();
        var generator = MeshFixtures.Trail(world, MeshFixtures.Ribbon());
        // Counted beforehand to show that the refusal comes before an object is spawned.
        var objects = world.Objects.Count;

        Assert.Throws<InvalidOperationException>(generator.CreateNewEdgeLoop);

        Assert.Empty(generator.edgeLoopControllers);
        Assert.Equal(objects, world.Objects.Count);
    }

    [Fact]
    public void OddLineIndicesAreAnOutOfRangeErrorThatLeavesTheTrailIntact()
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.Ribbon();
        var generator = MeshFixtures.Trail(world, section);
        generator.CreateNewMesh();
        generator.CreateNewEdgeLoop();
        var holder = generator.bridges[0];
        // The generator's loops refer to this same section, so the change reaches the next loop.
        // The pair (0, 1) is complete, but the last index has no partner.
        section.lineIndices = [0, 1, 0];

        Assert.Throws<IndexOutOfRangeException>(generator.CreateNewEdgeLoop);
        Assert.Throws<IndexOutOfRangeException>(() => section.CalcUspan());

        // Still two loops of two vertices and one quad of six indices: the failed call must not
        // leave a half-added loop behind.
        Assert.Equal(4, holder.verts.Count);
        Assert.Equal(6, holder.triIndices.Count);
        Assert.Equal(2, generator.edgeLoopControllers.Count);
        Assert.Equal(2, generator.currentID);
        // Following must still work after the error, and the mesh must match the lists again.
        world.Step(Dt);
        AssertMeshMatchesLists(holder);
    }

    /// <summary>
    /// The expected span is the sum of the line lengths, so the triangle gives 3 + 4 + 5 = 12 and a
    /// section without lines gives 0.
    /// </summary>
    public static TheoryData<string, Mesh2D.Vertex[], int[], float> Spans => new()
    {
        { "unit square", MeshFixtures.Square().vertices, MeshFixtures.Square().lineIndices, 4f },
        { "ribbon", MeshFixtures.Ribbon().vertices, MeshFixtures.Ribbon().lineIndices, 1f },
        { "3-4-5 open path", [new(new(0f, 0f), default, 0f), new(new(3f, 0f), default, 0f), new(new(3f, 4f), default, 0f)], [0, 1, 1, 2, 0, 2], 12f },
        { "no lines", MeshFixtures.Square().vertices, [], 0f },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void UspanIsTheOutlineLength(string name, Mesh2D.Vertex[] vertices, int[] lines, float expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var section = MeshFixtures.Section(name, vertices, lines);

        Assert.Equal(expected, section.CalcUspan(), 5);
        Assert.Equal(vertices.Length, section.VertexCount);
        // LineCount is the length of the index array, not the number of segments: the square's
        // four lines give 8.
        Assert.Equal(lines.Length, section.LineCount);
    }
}
