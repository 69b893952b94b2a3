using BenchmarkDotNet.Attributes;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;

namespace SnipRun.Bench;

/// <summary>The animation phase alone and a whole frame, for 200 players of 4 tracks and 200 cycling state machines.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private World players = null!;
    private World machinesWorld = null!;
    private AnimationStateMachine[] machines = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        (players, _) = AnimatedScene.Players(200);
        players.Run(10, AnimatedScene.FrameTime);
        (machinesWorld, machines) = AnimatedScene.Machines(200);
        machinesWorld.Run(10, AnimatedScene.FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        players.Dispose();
        machinesWorld.Dispose();
    }

    /// <summary>200 players × 4 tracks, sampling and writing only.</summary>
    [Benchmark]
    public void PlayersAnimationPhase() =>
        players.GetService<AnimationSystem>().Advance(AnimatedScene.FrameTime, AnimatedScene.FrameTime);

    [Benchmark]
    public void PlayersFrame() => players.Step(AnimatedScene.FrameTime);

    /// <summary>200 machines fed a float and a trigger each, transitioning every few frames.</summary>
    [Benchmark]
    public void MachinesFrame()
    {
        using var scope = machinesWorld.Enter();
        AnimatedScene.Drive(machines, frame++);
        machinesWorld.Step(AnimatedScene.FrameTime);
    }
}
