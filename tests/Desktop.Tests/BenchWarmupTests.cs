using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop.Tests;

public sealed class BenchWarmupTests
{
    private static (World World, BenchWarmup Warmup, int Frames) Warm(string scene)
    {
        var world = new World { Renderer = new HeadlessRenderer() };
        world.Logger.Output = null;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(scene);
        var warmup = new BenchWarmup(world);
        var frames = 1;
        while (!warmup.Step(1f / 60f))
        {
            frames++;
            Assert.True(frames < 60 * 30, "the warm-up should end");
        }
        return (world, warmup, frames);
    }

    [Fact]
    public void TheGameIsMeasuredTwoSecondsIntoARunItStartsItself()
    {
        var (_, warmup, frames) = Warm("game");

        var director = warmup.Director!;
        Assert.Equal(States.InGame, director.Current);
        Assert.True(director.controller!.Transform.Position.Z > 1f, "the scissors should be well on their way");
        Assert.InRange(frames, (int)(BenchWarmup.RunSeconds * 60), (int)(BenchWarmup.RunSeconds * 60) + 60);
    }

    [Fact]
    public void OtherScenesWarmForTheMinimumFrames()
    {
        var (_, warmup, frames) = Warm("showcase");

        Assert.Null(warmup.Director);
        Assert.Equal(BenchWarmup.MinimumFrames, frames);
    }
}
