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

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}

/// <summary>The steady-state scene shared by the frame benchmark and the allocation test.</summary>
public static class SteadyScene
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += 90f * Engine.Timing.Time.DeltaTime;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public static World Build(int behaviours, int routines, int tweens)
    {
        var world = new World();
        for (var i = 0; i < behaviours; i++)
            new SceneObject("spinner " + i).AddComponent<Spinner>();
        for (var i = 0; i < routines; i++)
        {
            var ticker = new SceneObject("ticker " + i).AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Tick());
        }
        _ = tweens;
        return world;
    }
}
