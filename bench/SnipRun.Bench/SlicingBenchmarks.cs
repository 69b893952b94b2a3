using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Slicing;
using SnipRun.Engine.Tests.Slicing;

namespace SnipRun.Bench;

/// <summary>Slicing UV spheres of 1,984 and 8,064 triangles (4.06×), to read throughput and how it scales.</summary>
[MemoryDiagnoser]
public class SlicingBenchmarks
{
    private readonly MeshSlicer slicer = new();
    private SliceGeometry sphere = null!;

    /// <summary>Segments = stacks; 2·n·(n − 1) triangles.</summary>
    [Params(32, 64)]
    public int Segments { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        sphere = TestShapes.Sphere(Segments, Segments);
        // A miss returns early and would flatter the figures.
        if (ObliqueCut() is null || CutThroughVertexRing() is null)
        {
            throw new InvalidOperationException("The benchmark planes must cut the sphere.");
        }
    }

    [Benchmark]
    public SliceGeometry? ObliqueCut()
    {
        slicer.Cut(sphere, new Vector3(0.1f, 0.2f, -0.1f), new Vector3(0.3f, 1f, 0.2f), out var positive, out _);
        return positive;
    }

    /// <summary>Through the equator's vertex ring: every crossing is a snapped vertex.</summary>
    [Benchmark]
    public SliceGeometry? CutThroughVertexRing()
    {
        slicer.Cut(sphere, Vector3.Zero, Vector3.UnitY, out var positive, out _);
        return positive;
    }
}
