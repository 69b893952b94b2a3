/*
 * Checks that a growing trail costs the renderer only the bytes that changed. RunningTrail plays
 * the renderer's part: each frame moves the generator, may append an edge loop, steps the world,
 * plans the upload and then acknowledges it. The tests read the plan of the last frame, once for
 * trails of very different length and once for a trail that stands still or only steers.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Game.Tests.Meshes;

/// <summary>What the renderer has to upload for a trail, as the upload planner decides it.</summary>
public sealed class TrailUploadTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A running trail whose mesh is planned and acknowledged after every frame, as the renderer does.</summary>
    private sealed class RunningTrail
    {
        private readonly World world;
        private readonly MeshUploadPlanner planner = new();
        private int frame;

        public RunningTrail(World world, Mesh2D section)
        {
            this.world = world;
            Generator = MeshFixtures.Trail(world, section);
            // Creating the mesh already gives the trail its first loop. The frame that follows
            // plans and acknowledges it, so later plans hold only later changes.
            Generator.CreateNewMesh();
            Frame(appendLoop: false);
        }

        public MeshGenerator Generator { get; }

        public GpuMeshPlan Plan { get; } = new();

        public Mesh Mesh => Generator.bridges[^1].mesh!;

        /// <summary>The scissors' frame: move on (with a roll, so following really moves vertices), append, draw.</summary>
        public void Frame(bool appendLoop = true, bool move = true)
        {
            if (move)
            {
                frame++;
                Generator.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(frame * 0.1f), 0f, frame * 0.05f),
                    Mathx.Euler(0f, 10f * MathF.Sin(frame * 0.05f), 20f * MathF.Cos(frame * 0.07f)));
            }
            if (appendLoop)
                Generator.CreateNewEdgeLoop();
            world.Step(Dt);
            planner.Plan(Mesh, Plan);
            // Must follow planning: it marks the current content as uploaded, and the next plan
            // then covers only what changes afterwards.
            Mesh.AcknowledgeUpload();
        }
    }

    [Theory]
    [InlineData("ribbon")]
    [InlineData("square")] // 20,000 loops of 4 vertices run past one 16-bit chunk
    public void AppendingALoopUploadsOnlyItsOwnBytesAtAnyTrailLength(string sectionName)
    {
        var section = MeshFixtures.ByName(sectionName);
        var v = section.VertexCount;
        // One loop costs 32 bytes per vertex, plus six 16-bit indices for each pair of line
        // entries. For the square's 4 vertices the vertex part is 128 bytes.
        var tail = v * (12 + 12 + 8) + section.LineCount / 2 * 6 * sizeof(ushort);

        (long Bytes, int FirstVertex, bool Recreated) AppendAt(int loops)
        {
            using var world = new World();
            var trail = new RunningTrail(world, MeshFixtures.ByName(sectionName));
            // Starts at 1 because the constructor made the first loop, so the count comes out at
            // exactly the requested loops.
            for (var i = 1; i < loops; i++)
                trail.Frame();
            Assert.Equal(loops * v, trail.Mesh.VertexCount);
            trail.Frame();
            var plan = trail.Plan;
            return (plan.UploadedBytes, plan.VertexUploads.Min(u => u.SourceStart), plan.Chunks.Any(c => c.Recreate));
        }

        var shortTrail = AppendAt(200);
        var longTrail = AppendAt(20_000);

        // The upload starts at the first vertex of the new loop, 200 * 4 = 800 for the square, and
        // no chunk is created anew.
        Assert.Equal((tail, 200 * v, false), shortTrail);
        Assert.Equal((tail, 20_000 * v, false), longTrail);
        Assert.True(longTrail.Bytes <= shortTrail.Bytes);
    }

    [Fact]
    public void StandingStillUploadsNothingAndSteeringUploadsOnlyTheNewestLoop()
    {
        using var world = new World();
        var trail = new RunningTrail(world, MeshFixtures.Square());
        for (var i = 0; i < 50; i++)
            trail.Frame();

        trail.Frame(appendLoop: false, move: false);
        Assert.Equal(0, trail.Plan.UploadedBytes);

        trail.Frame(appendLoop: false);
        // Fifty loops were added to the first, so the newest begins at vertex 50 * 4 = 200.
        // Following moves its vertices but leaves the triangles alone, so no index bytes are
        // counted.
        Assert.All(trail.Plan.VertexUploads, u => Assert.Equal((50 * 4, 4), (u.SourceStart, u.Count)));
        Assert.Equal(4 * (12 + 12 + 8), trail.Plan.UploadedBytes);
    }
}
