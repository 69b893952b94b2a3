/*
 * Loads a scene into a headless world, steps the bench warm-up until it says it is done, and
 * checks where it stopped. Both tests go through Warm, which hands back the warm-up and the number
 * of Step calls it took. Each test creates and enters its own world first, since Warm only fills
 * the world it is given.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Desktop.Tests;

public sealed class BenchWarmupTests
{
    private static (BenchWarmup Warmup, int Frames) Warm(World world, string scene)
    {
        world.Renderer = new HeadlessRenderer();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(scene);
        var warmup = new BenchWarmup(world);
        // Starts at 1 because the call that returns true never reaches the loop body: a warm-up
        // done on its third step gives 1 + 2 = 3.
        var frames = 1;
        while (!warmup.Step(1f / 60f))
        {
            frames++;
            // Stops a warm-up that never ends from hanging the test run: the limit is 1800 frames,
            // 30 s at 60 a second.
            Assert.True(frames < 60 * 30, "the warm-up should end");
        }
        return (warmup, frames);
    }

    [Fact]
    public void TheGameIsMeasuredTwoSecondsIntoARunItStartsItself()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (warmup, frames) = Warm(world, "game");

        var director = warmup.Director!;
        Assert.Equal(States.InGame, director.Current);
        Assert.True(director.controller!.Transform.Position.Z > 1f, "the scissors should be well on their way");
        // The count may exceed RunSeconds by up to 60 frames, one second, but may not fall short
        // of it.
        Assert.InRange(frames, (int)(BenchWarmup.RunSeconds * 60), (int)(BenchWarmup.RunSeconds * 60) + 60);
    }

    [Fact]
    public void OtherScenesWarmForTheMinimumFrames()
    {
        using var world = new World();
        using var scope = world.Enter();
        var (warmup, frames) = Warm(world, "showcase");

        Assert.Null(warmup.Director);
        Assert.Equal(BenchWarmup.MinimumFrames, frames);
    }
}
