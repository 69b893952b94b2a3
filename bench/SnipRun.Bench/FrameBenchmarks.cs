using System.Collections;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Core;

namespace SnipRun.Bench;

/// <summary>One engine frame over a busy scene: 1,000 updating behaviours, 100 routines, 100 tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = SteadyScene.Build(behaviours: 1000, routines: 100, tweens: 100);
        world.Run(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}
