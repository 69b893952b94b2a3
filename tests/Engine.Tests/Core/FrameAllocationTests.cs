/*
 * Runs a scene of 1000 behaviours, 100 routines and 100 tweens past its warm-up, then requires 600
 * frames without allocation and with all routines and tweens still running.
 */
using SnipRun.Bench;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var world = SteadyScene.Build(behaviours: 1000, routines: 100, tweens: 100);
        world.Run(120, 1f / 60f); // warm-up: starts, first waits, list growth

        var allocated = Allocations.Fewest(() => world.Run(600, 1f / 60f));

        Assert.Equal(0, allocated);
        Assert.Equal(100, world.Routines.Count);
        Assert.Equal(100, world.Tweens.Count);
    }
}
