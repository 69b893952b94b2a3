using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Core;
using SnipRun.Engine.Physics;

namespace SnipRun.Bench;

/// <summary>
/// One fixed step of 200 dynamic convex hulls piled on a floor (budget: 2 ms on one thread). Sleeping is off so
/// the pile never goes quiet: every step solves every contact.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Bodies = 200;
    private const float Step = 1f / 50f;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Physics.AllowSleeping = false;
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        var random = new Random(7);
        for (var i = 0; i < Bodies; i++)
        {
            var piece = world.CreateObject("hull");
            var column = i % 50;
            piece.Transform.SetPositionAndRotation(
                new Vector3(column % 10 * 1.3f - 6f, 0.6f + i / 50 * 1.2f, column / 10 * 1.3f - 3f),
                Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle(), random.NextSingle()));
            piece.AddComponent<MeshCollider>().Points = Pebble(random, 20, 0.45f);
            piece.AddComponent<Rigidbody>();
        }
        // Let the layers land on each other before measuring.
        world.Run(150, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "200 convex hulls, one fixed step")]
    public void StepPile() => world.Step(Step);

    /// <summary>A lumpy convex pebble: random points on a squashed sphere.</summary>
    private static Vector3[] Pebble(Random random, int count, float radius)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            points[i] = direction * radius * new Vector3(1f, 0.7f, 0.9f) * (0.85f + 0.15f * random.NextSingle());
        }
        return points;
    }
}
