/*
 * Checks that the planner turns mesh changes into the smallest uploads it promises, and that the
 * uploaded data still draws the mesh. Most tests grow a tube ring by ring, planning and applying
 * each step on a FakeGpu, then make one more change and inspect the resulting plan. Planner, plan
 * and fake GPU carry state from step to step, so a test keeps the same three throughout. Where a
 * mesh splits into chunks, triangles are sorted before comparing, because chunks may draw them in
 * another order.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class MeshUploadPlannerTests
{
    /// <summary>
    /// Expected offsets follow from this: a ring is 4 vertices, and joining two rings takes 4
    /// quads, or 24 indices.
    /// </summary>
    private const int Ring = 4;

    /// <summary>Appends one cross-section of <see cref="Ring"/> vertices and, after the first, the quads joining it.</summary>
    internal static void AppendLoop(Mesh mesh, int loop, Span<Vector3> positions, Span<Vector2> uvs, Span<int> tris)
    {
        for (var i = 0; i < Ring; i++)
        {
            var angle = i * MathF.Tau / Ring;
            positions[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), loop * 0.1f);
            uvs[i] = new Vector2(i / (float)Ring, loop);
        }
        // The returned index is where the new ring starts. Zero means the mesh was empty, so there
        // is no earlier ring to join to.
        var first = mesh.AppendVertices(positions, texCoords: uvs);
        if (first == 0)
            return;
        var prev = first - Ring;
        for (var i = 0; i < Ring; i++)
        {
            // Wraps the last corner back to the first, which closes the tube: for i = 3, j is 0.
            var j = (i + 1) % Ring;
            // Two triangles make each quad. For the second ring, with prev = 0, first = 4 and i =
            // 0, they are (0, 4, 5) and (0, 5, 1).
            tris[i * 6 + 0] = prev + i;
            tris[i * 6 + 1] = first + i;
            tris[i * 6 + 2] = first + j;
            tris[i * 6 + 3] = prev + i;
            tris[i * 6 + 4] = first + j;
            tris[i * 6 + 5] = prev + j;
        }
        mesh.AppendTriangles(tris[..(Ring * 6)], 0);
    }

    /// <summary>
    /// Without a plan this only builds the mesh; with one, the planner and GPU must be passed too.
    /// Planning after each ring mimics a mesh growing over many frames and leaves everything
    /// uploaded on return.
    /// </summary>
    private static Mesh Tube(int loops, GpuMeshPlan? plan = null, MeshUploadPlanner? planner = null, FakeGpu? gpu = null)
    {
        var mesh = new Mesh("tube");
        mesh.MarkDynamic();
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns and thousands of rings would pile up.
        Span<Vector3> p = stackalloc Vector3[Ring];
        Span<Vector2> uv = stackalloc Vector2[Ring];
        Span<int> tris = stackalloc int[Ring * 6];
        for (var l = 0; l < loops; l++)
        {
            AppendLoop(mesh, l, p, uv, tris);
            if (plan is not null)
            {
                planner!.Plan(mesh, plan);
                gpu!.Apply(mesh, plan);
            }
        }
        return mesh;
    }

    [Fact]
    public void AppendingALoopUploadsOnlyTheNewTail()
    {
        var planner = new MeshUploadPlanner();
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(10, plan, planner, gpu);
        Span<Vector3> p = stackalloc Vector3[Ring];
        Span<Vector2> uv = stackalloc Vector2[Ring];
        Span<int> tris = stackalloc int[Ring * 6];

        AppendLoop(mesh, 10, p, uv, tris);
        planner.Plan(mesh, plan);

        Assert.All(plan.VertexUploads, u =>
        {
            Assert.Equal(UploadSource.Mesh, u.Source);
            // Ten rings of 4 vertices are already uploaded, so the new one starts at 40.
            Assert.Equal(40, u.SourceStart);
            Assert.Equal(Ring, u.Count);
            Assert.Equal(40, u.DestinationVertex);
        });
        Assert.Equal([MeshAttribute.Position, MeshAttribute.Uv], plan.VertexUploads.Select(u => u.Attribute));
        var index = Assert.Single(plan.IndexUploads);
        // Ten rings have 9 joins of 24 indices, so the new indices start at 216 and number 24.
        Assert.Equal((9 * Ring * 6, Ring * 6), (index.Start, index.Count));
        // Four vertices of 12 position and 8 UV bytes make 80, and 24 two-byte indices add 48: 128
        // bytes in all.
        Assert.Equal(Ring * (12 + 8) + Ring * 6 * 2, plan.UploadedBytes);
        Assert.False(plan.Chunks[0].Recreate);
    }

    [Fact]
    public void CapacityGrowsGeometricallySoAppendsRarelyRecreate()
    {
        var planner = new MeshUploadPlanner { DynamicMinimumVertices = 16 };
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(2000, plan, planner, gpu);

        // 8,000 vertices from 16 by doubling is 9 growths and the indices about as many: logarithmic, not 2,000.
        Assert.InRange(plan.BufferAllocations, 1, 22);
        Assert.True(plan.Chunks[0].VertexCapacity >= mesh.VertexCount);
        // The upper bound keeps growth from overshooting: 16 doubled nine times is 8,192, just
        // enough for 8,000 vertices.
        Assert.True(plan.Chunks[0].VertexCapacity < mesh.VertexCount * 2 + 16);
        // One chunk holds the whole mesh here, so even the draw order must match and no sorting is
        // needed.
        Assert.Equal(FakeGpu.MeshTriangles(mesh, 0), gpu.Triangles(plan, 0));
    }

    [Fact]
    public void RecreatingAChunkUploadsAllOfIt()
    {
        var planner = new MeshUploadPlanner { DynamicMinimumVertices = 8 };
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(2, plan, planner, gpu);
        // Two rings fill the buffer exactly, so the third, needing 12 vertices, forces a growth to
        // 16.
        Assert.Equal(8, plan.Chunks[0].VertexCapacity);
        Span<Vector3> p = stackalloc Vector3[Ring];
        Span<Vector2> uv = stackalloc Vector2[Ring];
        Span<int> tris = stackalloc int[Ring * 6];

        AppendLoop(mesh, 2, p, uv, tris);
        planner.Plan(mesh, plan);

        Assert.True(plan.Chunks[0].Recreate);
        Assert.Equal(16, plan.Chunks[0].VertexCapacity);
        // A new buffer holds nothing, so the upload covers all 12 vertices from 0 and not just the
        // last ring; the same goes for the indices.
        Assert.Contains(plan.VertexUploads, u => u.SourceStart == 0 && u.Count == 12);
        Assert.Equal(0, Assert.Single(plan.IndexUploads).Start);
    }

    /// <summary>
    /// Each change undoes the assumption that earlier data can stay: 20 existing vertices suddenly
    /// need colours, the set of index lists grows, or the content is replaced by a single triangle.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> FullRebuildChanges => new()
    {
        { "colours added to existing vertices", m => m.AppendVertices([Vector3.One], vertexColors: [Color.Red]) },
        { "sub-mesh added", m => m.SubMeshCount = 2 },
        { "cleared and refilled", m => { m.Clear(); m.AppendVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]); m.AppendTriangles([0, 1, 2]); } },
    };

    [Theory]
    [MemberData(nameof(FullRebuildChanges))]
    public void LayoutChangesUploadEverything(string change, Action<Mesh> apply)
    {
        // The text only labels the case in test results; the discard marks it as deliberately
        // unused.
        _ = change;
        var planner = new MeshUploadPlanner();
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(5, plan, planner, gpu);

        apply(mesh);
        planner.Plan(mesh, plan);
        gpu.Apply(mesh, plan);

        // Summing the counts allows the planner to split the upload, as long as the positions add
        // up to the whole mesh.
        Assert.Equal(mesh.VertexCount, plan.VertexUploads.Where(u => u.Attribute == MeshAttribute.Position).Sum(u => u.Count));
        Assert.Equal(FakeGpu.MeshTriangles(mesh, 0), gpu.Triangles(plan, 0));
    }

    [Fact]
    public void EditingVerticesInPlaceUploadsOnlyThatRange()
    {
        var planner = new MeshUploadPlanner();
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(5, plan, planner, gpu);
        var moved = mesh.Vertices.ToArray();
        moved[6] += Vector3.UnitY;

        // Only vertex 6 differs, but the whole array is written, so all 20 positions are uploaded:
        // the range follows what was set, not a comparison of values.
        mesh.SetVertices(moved);
        planner.Plan(mesh, plan);

        var pos = Assert.Single(plan.VertexUploads, u => u.Attribute == MeshAttribute.Position);
        Assert.Equal((0, 20), (pos.SourceStart, pos.Count));
        Assert.Empty(plan.IndexUploads);
        gpu.Apply(mesh, plan);
        Assert.Equal(FakeGpu.MeshTriangles(mesh, 0), gpu.Triangles(plan, 0));
    }

    [Fact]
    public void WritingARangeOfVerticesUploadsNothingBeforeIt()
    {
        var planner = new MeshUploadPlanner();
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(5, plan, planner, gpu);
        Vector3[] moved = [new(9, 9, 9), new(8, 8, 8)];

        // The mesh has 20 vertices, so writing two at 12 gives an upload of 8, from 12 to the end.
        mesh.SetVertices(12, moved);
        planner.Plan(mesh, plan);

        // The planner writes from the first change to the end of the mesh; the untouched head stays.
        Assert.All(plan.VertexUploads, u => Assert.Equal((12, 8, 12), (u.SourceStart, u.Count, u.DestinationVertex)));
        Assert.Empty(plan.IndexUploads);
        gpu.Apply(mesh, plan);
        Assert.Equal(moved, mesh.Vertices[12..14].ToArray());
        Assert.Equal(FakeGpu.MeshTriangles(mesh, 0), gpu.Triangles(plan, 0));
    }

    /// <summary>
    /// With 20 vertices the cases are a negative start, a range ending at 21, and a start beyond
    /// the end that is refused even though nothing would be written.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(19, 2)]
    [InlineData(21, 0)]
    public void WritingVerticesOutsideTheMeshThrowsAndChangesNothing(int start, int count)
    {
        var mesh = Tube(5);
        var before = mesh.Vertices.ToArray();
        var version = mesh.Version;

        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetVertices(start, new Vector3[count]));

        Assert.Equal(before, mesh.Vertices.ToArray());
        // The version must stay put as well, so that a refused write does not look like a change.
        Assert.Equal(version, mesh.Version);
    }

    [Theory]
    [InlineData(12, 8)]
    [InlineData(20, 16)]
    [InlineData(MeshUploadPlanner.MaxIndexableVertices, MeshUploadPlanner.DefaultChunkStride)]
    public void LargeMeshesSplitIntoChunksThatDrawTheSameTriangles(int maxChunk, int stride)
    {
        var planner = new MeshUploadPlanner(maxChunk, stride) { DynamicMinimumVertices = 4 };
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        // Makes a little over three strides of vertices: a stride of 8 gives 9 rings, or 36
        // vertices, which needs more than three chunks.
        var loops = stride * 3 / Ring + 3;
        var mesh = Tube(loops, plan, planner, gpu);

        Assert.True(plan.Chunks.Count >= 3);
        Assert.All(plan.Chunks, c => Assert.True(c.UsedVertexCount <= maxChunk));
        // Triangles straddling a boundary copy their earlier ring into the later chunk.
        Assert.All(plan.Chunks.Skip(1), c => Assert.InRange(c.DuplicateCount, 1, Ring));
        Assert.Equal(
            FakeGpu.MeshTriangles(mesh, 0).Order(TriangleOrder),
            gpu.Triangles(plan, 0).Order(TriangleOrder));
    }

    [Fact]
    public void ChunkedAppendCostsTheSameAtAnyLength()
    {
        // Measures just the last ring. Both lengths used below put it at the same place within a
        // 32-vertex stride: vertex 12 directly, and vertex 1,612 as 50 × 32 + 12.
        long BytesForAppend(int loops)
        {
            // Starting at the chunk limit of 40 means buffers never need to grow, so no recreation
            // can distort the byte count.
            var planner = new MeshUploadPlanner(40, 32) { DynamicMinimumVertices = 40 };
            var plan = new GpuMeshPlan();
            var gpu = new FakeGpu();
            var mesh = Tube(loops, plan, planner, gpu);
            Span<Vector3> p = stackalloc Vector3[Ring];
            Span<Vector2> uv = stackalloc Vector2[Ring];
            Span<int> tris = stackalloc int[Ring * 6];
            AppendLoop(mesh, loops, p, uv, tris);
            planner.Plan(mesh, plan);
            Assert.DoesNotContain(plan.Chunks, c => c.Recreate);
            return plan.UploadedBytes;
        }

        // Loop counts chosen so the appended ring lands inside a chunk, away from a boundary.
        Assert.Equal(BytesForAppend(3), BytesForAppend(403));
    }

    [Fact]
    public void TrianglesReachingFarBackSpillIntoChunksOfCopies()
    {
        // A fan from a far-back hub whose rim vertices all sit in earlier chunks fills the copy region.
        var planner = new MeshUploadPlanner(12, 8);
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = new Mesh();
        // The X value makes every position unique, so a triangle drawn with a wrong vertex cannot
        // pass for the right one.
        var positions = Enumerable.Range(0, 40).Select(i => new Vector3(i, i % 3, i % 5)).ToArray();
        mesh.SetVertices(positions);
        var tris = new List<int>();
        // Stepping by two gives 12 triangles that share only vertex 39. Their 24 other corners far
        // exceed the 4 places a 12-vertex chunk has left beyond its stride of 8.
        for (var i = 0; i < 24; i += 2)
            tris.AddRange([i, i + 1, 39]);
        mesh.SetTriangles(tris, 0);

        planner.Plan(mesh, plan);
        gpu.Apply(mesh, plan);

        Assert.Contains(plan.Chunks, c => c.IsSpill);
        Assert.All(plan.Chunks, c => Assert.True(c.UsedVertexCount <= 12));
        Assert.Equal(
            FakeGpu.MeshTriangles(mesh, 0).Order(TriangleOrder),
            gpu.Triangles(plan, 0).Order(TriangleOrder));
    }

    [Fact]
    public void EditingAChunkedMeshInPlaceRebuildsSoCopiesStayCurrent()
    {
        var planner = new MeshUploadPlanner(12, 8);
        var plan = new GpuMeshPlan();
        var gpu = new FakeGpu();
        var mesh = Tube(6, plan, planner, gpu);
        var moved = mesh.Vertices.ToArray();
        // The first chunk owns vertices 0 to 7. The ring at 8 joins back to the ring at 4, so
        // vertex 7 exists in both chunks, and updating just its own place would leave the copy
        // stale.
        moved[7] += new Vector3(0, 5, 0); // copied into the next chunk

        mesh.SetVertices(moved);
        planner.Plan(mesh, plan);
        gpu.Apply(mesh, plan);

        Assert.Equal(
            FakeGpu.MeshTriangles(mesh, 0).Order(TriangleOrder),
            gpu.Triangles(plan, 0).Order(TriangleOrder));
    }

    // Corner by corner, component by component: any total order will do, and numbers compare fast.
    private static readonly IComparer<(Vector3, Vector3, Vector3)> TriangleOrder =
        Comparer<(Vector3, Vector3, Vector3)>.Create(static (x, y) =>
        {
            var c = Compare(x.Item1, y.Item1);
            if (c == 0)
                c = Compare(x.Item2, y.Item2);
            return c != 0 ? c : Compare(x.Item3, y.Item3);
        });

    /// <summary>
    /// Compares exactly, with no tolerance, since uploaded values are plain copies of the mesh's.
    /// The result is 0 only when all three components match.
    /// </summary>
    private static int Compare(Vector3 a, Vector3 b)
    {
        var c = a.X.CompareTo(b.X);
        if (c == 0)
            c = a.Y.CompareTo(b.Y);
        return c != 0 ? c : a.Z.CompareTo(b.Z);
    }
}
