using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Slicing;

namespace SnipRun.Bench;

/// <summary>Slicing UV spheres of 1,984 and 8,064 triangles (4.06×), to read throughput and how it scales.</summary>
[MemoryDiagnoser]
public class SlicingBenchmarks
{
    private readonly MeshSlicer _slicer = new();
    private SliceGeometry _sphere = null!;

    /// <summary>Segments = stacks; 2·n·(n − 1) triangles.</summary>
    [Params(32, 64)]
    public int Segments { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sphere = Sphere(Segments, Segments);
        // A miss returns early and would flatter the figures.
        if (ObliqueCut() is null || CutThroughVertexRing() is null)
        {
            throw new InvalidOperationException("The benchmark planes must cut the sphere.");
        }
    }

    [Benchmark]
    public SliceGeometry? ObliqueCut()
    {
        _slicer.Cut(_sphere, new Vector3(0.1f, 0.2f, -0.1f), new Vector3(0.3f, 1f, 0.2f), out var positive, out _);
        return positive;
    }

    /// <summary>Through the equator's vertex ring: every crossing is a snapped vertex.</summary>
    [Benchmark]
    public SliceGeometry? CutThroughVertexRing()
    {
        _slicer.Cut(_sphere, Vector3.Zero, Vector3.UnitY, out var positive, out _);
        return positive;
    }

    private static SliceGeometry Sphere(int segments, int stacks)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= stacks; i++)
        {
            var theta = Math.PI * i / stacks;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * Math.PI * (j % segments) / segments;
                positions.Add(i == 0 ? Vector3.UnitY
                    : i == stacks ? -Vector3.UnitY
                    : new Vector3(
                        (float)(Math.Sin(theta) * Math.Cos(phi)),
                        (float)Math.Cos(theta),
                        (float)(Math.Sin(theta) * Math.Sin(phi))));
                uvs.Add(new Vector2((float)j / segments, 1f - ((float)i / stacks)));
            }
        }

        var indices = new List<int>();
        var row = segments + 1;
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = (i * row) + j, b = a + 1, c = a + row + 1, d = a + row;
                // Clockwise seen from outside: Cross(b - a, c - a) points out.
                if (i != 0)
                {
                    indices.AddRange([a, b, d]);
                }

                if (i != stacks - 1)
                {
                    indices.AddRange([b, c, d]);
                }
            }
        }

        var normals = positions.ToArray();
        return new SliceGeometry(positions.ToArray(), normals, uvs.ToArray(), indices.ToArray());
    }
}
