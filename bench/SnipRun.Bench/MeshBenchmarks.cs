/*
 * Times two mesh builders over the same square cross-section: a trail that grows by one loop a
 * frame, and a road rebuilt whole. Each trail iteration makes a new world and grows the trail
 * through the same Frame steps the benchmark then times. The road is built once, and each call
 * rebuilds it from unchanged stations. Both classes keep their world entered between setup and
 * cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Meshes;

namespace SnipRun.Bench;

/// <summary>Cross-sections for the mesh benchmarks.</summary>
internal static class BenchSections
{
    public static Mesh2D Square()
    {
        var section = DataAsset.Create<Mesh2D>("square");
        section.vertices =
        [
            new(new(-0.5f, -0.5f), new(-1f, 0f), 0f), new(new(0.5f, -0.5f), new(0f, -1f), 0.25f),
            new(new(0.5f, 0.5f), new(1f, 0f), 0.5f), new(new(-0.5f, 0.5f), new(0f, 1f), 0.75f),
        ];
        // Index pairs form four edges, 0-1, 1-2, 2-3 and 3-0; the last closes the square.
        section.lineIndices = [0, 1, 1, 2, 2, 3, 3, 0];
        return section;
    }
}

/// <summary>
/// One trail frame: append a loop, the frame (the newest loop follows the generator), then the upload plan.
/// Each iteration starts from a trail of <see cref="Loops"/> loops and appends 200 more, so the length holds.
/// </summary>
[MemoryDiagnoser]
public class MeshBenchmarks
{
    private const float Dt = 1f / 60f;

    private World world = null!;
    private World.Scope scope;
    private MeshGenerator generator = null!;
    private MeshUploadPlanner planner = null!;
    private GpuMeshPlan plan = null!;
    private int frame;

    [Params(200, 20_000)]
    public int Loops;

    [IterationSetup]
    public void BuildTrail()
    {
        world = new World();
        scope = world.Enter();
        planner = new MeshUploadPlanner();
        plan = new GpuMeshPlan();
        // Frame computes the generator's pose from this count alone, so resetting it makes each
        // iteration retrace the same path.
        frame = 0;

        var holderTemplate = world.CreateTemplate("holder");
        var holder = holderTemplate.AddComponent<MeshHolder>();
        holder.meshFilter = holderTemplate.AddComponent<MeshFilter>();
        var loopTemplate = world.CreateTemplate("loop");
        loopTemplate.AddComponent<EdgeLoopController>().mesh2D = BenchSections.Square();
        generator = world.CreateObject("generator").AddComponent<MeshGenerator>();
        generator.meshHolderTemplate = holder;
        generator.edgeLoopControllerTemplate = loopTemplate.GetComponent<EdgeLoopController>();
        world.Step(Dt);

        generator.CreateNewMesh();
        Frame();
        // Starts at 1 because CreateNewMesh and its frame stand for the first loop: 200 loops take
        // 199 appends.
        for (var i = 1; i < Loops; i++)
        {
            generator.CreateNewEdgeLoop();
            Frame();
        }
        // Clears the garbage left by building the trail, so that its collection is less likely to
        // fall in the timed appends.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void DropTrail()
    {
        scope.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The 200 calls of an iteration share one trail, so it grows while measured: from 200 to 400
    /// loops, or from 20,000 to 20,200.
    /// </summary>
    [Benchmark, InvocationCount(200)]
    public long TrailAppend()
    {
        generator.CreateNewEdgeLoop();
        Frame();
        return plan.UploadedBytes;
    }

    private void Frame()
    {
        frame++;
        generator.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(frame * 0.1f), 0f, frame * 0.05f),
            Mathx.Euler(0f, 0f, 20f * MathF.Cos(frame * 0.07f)));
        world.Step(Dt);
        // The newest bridge holds the mesh now growing. It is acknowledged only after planning, as
        // though the upload had been done; the plan itself is sent nowhere.
        var mesh = generator.bridges[^1].mesh!;
        planner.Plan(mesh, plan);
        mesh.AcknowledgeUpload();
    }
}

/// <summary>A ten-segment looping road rebuilt in full, as its chain does every frame.</summary>
[MemoryDiagnoser]
public class RoadMeshBenchmarks
{
    private World world = null!;
    private World.Scope scope;
    private RoadChain chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        scope = world.Enter();
        var root = world.CreateObject("road");
        // Kept inactive until all ten stations are in place, so that activation finds the chain
        // complete.
        root.SetActive(false);
        chain = root.AddComponent<RoadChain>();
        chain.mesh2D = BenchSections.Square();
        chain.loop = true;
        for (var i = 0; i < 10; i++)
        {
            var station = new SceneObject($"station {i}", root);
            station.Transform.LocalPosition = new Vector3(MathF.Sin(i) * 4f, 0f, i * 8f);
            station.Transform.LocalRotation = Mathx.Euler(0f, i * 15f, 0f);
            station.AddComponent<MeshFilter>();
            station.AddComponent<MeshRenderer>();
            station.AddComponent<RoadSegment>();
        }
        root.SetActive(true);
        // One untimed rebuild keeps first-use costs out of the measurements.
        chain.UpdateMeshes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scope.Dispose();
        world.Dispose();
    }

    [Benchmark]
    public void RoadRebuild() => chain.UpdateMeshes();
}
