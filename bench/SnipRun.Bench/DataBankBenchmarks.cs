/*
 * Times an invoke, a read and a write on one shared event and one shared integer. Setup enters a
 * world, creates both assets and subscribes the same ten listeners to each; the world stays
 * entered until Cleanup, which closes the scope before disposing it.
 */
using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Bench;

/// <summary>Shared values and events as the game uses them every frame: an invoke to ten listeners, reads and writes.</summary>
[MemoryDiagnoser]
public class DataBankBenchmarks
{
    private sealed class Listener
    {
        public int Calls;

        public void OnEvent() => Calls++;

        public void OnValue(int value) => Calls += value;
    }

    private World world = null!;
    private World.Scope scope;
    private Event cut = null!;
    private IntData money = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        scope = world.Enter();
        cut = DataAsset.Create<Event>("onGoodCutting");
        money = DataAsset.Create<IntData>("Money");
        for (var i = 0; i < 10; i++)
        {
            var listener = new Listener();
            cut.OnInvoked += listener.OnEvent;
            money.OnValueChange += listener.OnValue;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scope.Dispose();
        world.Dispose();
    }

    [Benchmark]
    public void InvokeTenListeners() => cut.Invoke();

    [Benchmark]
    public int ReadValue() => money.Value;

    /// <summary>
    /// Flips between 0 and 1, so that each call writes a value that differs from the current one.
    /// </summary>
    [Benchmark]
    public void WriteValueNotifyingTen() => money.Value = money.Value == 0 ? 1 : 0;
}
