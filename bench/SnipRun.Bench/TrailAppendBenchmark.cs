using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Rendering;

namespace SnipRun.Bench;

/// <summary>
/// Appending one cross-section to a long trail must cost what it costs on a short one: the planner names only
/// the new tail. Each operation appends a loop, plans and acknowledges; each iteration starts again from a
/// trail of <see cref="Loops"/> loops, so every measured append sees about the same length.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Appends)]
public class TrailAppendBenchmark
{
    private const int Ring = 8;

    /// <summary>Appends per iteration: few enough that neither trail crosses into a new chunk meanwhile.</summary>
    private const int Appends = 2048;

    private readonly Vector3[] positions = new Vector3[Ring];
    private readonly Vector3[] normals = new Vector3[Ring];
    private readonly Vector2[] uvs = new Vector2[Ring];
    private readonly int[] tris = new int[Ring * 6];
    private Mesh mesh = null!;
    private MeshUploadPlanner planner = null!;
    private GpuMeshPlan plan = null!;
    private int loop;

    [Params(200, 20_000)]
    public int Loops { get; set; }

    /// <summary>Bytes the last append asked to upload; printed once per run to compare the two lengths.</summary>
    public long LastUploadBytes { get; private set; }

    [IterationSetup]
    public void Setup()
    {
        mesh = new Mesh("trail");
        mesh.MarkDynamic();
        // Room for the iteration, so appends never reallocate the mesh's arrays.
        mesh.EnsureCapacity((Loops + Appends + 9) * Ring, (Loops + Appends + 9) * Ring * 6);
        // A trail keeps a whole chunk of GPU room, so neither length re-creates buffers while measured.
        planner = new MeshUploadPlanner { DynamicMinimumVertices = MeshUploadPlanner.MaxIndexableVertices };
        plan = new GpuMeshPlan();
        for (loop = 0; loop < Loops; loop++)
            Append();
        planner.Plan(mesh, plan);
        mesh.AcknowledgeUpload();
        // Planned in one go, the buffers fit exactly; the first appends grow them once, outside the measurement.
        for (var i = 0; i < 8; i++)
            AppendOne();
    }

    [Benchmark]
    public long AppendOne()
    {
        Append();
        loop++;
        planner.Plan(mesh, plan);
        mesh.AcknowledgeUpload();
        return LastUploadBytes = plan.UploadedBytes;
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// loops {Loops}: {LastUploadBytes} bytes uploaded for one appended cross-section, {plan.Chunks.Count} chunks");

    private void Append()
    {
        for (var i = 0; i < Ring; i++)
        {
            var a = i * MathF.Tau / Ring;
            positions[i] = new Vector3(MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.1f, loop * 0.05f);
            normals[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            uvs[i] = new Vector2(i / (float)Ring, loop * 0.05f);
        }
        var first = mesh.AppendVertices(positions, normals, uvs);
        if (first == 0)
            return;
        var prev = first - Ring;
        for (var i = 0; i < Ring; i++)
        {
            var j = (i + 1) % Ring;
            tris[i * 6 + 0] = prev + i;
            tris[i * 6 + 1] = first + i;
            tris[i * 6 + 2] = first + j;
            tris[i * 6 + 3] = prev + i;
            tris[i * 6 + 4] = first + j;
            tris[i * 6 + 5] = prev + j;
        }
        mesh.AppendTriangles(tris);
    }
}
