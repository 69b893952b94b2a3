/*
 * Checks that animation frames allocate no managed memory, with 200 clip players and then with 200
 * state machines. Each test runs ten frames first, to keep one-time set-up out of the measurement,
 * and then measures batches of 120. Further checks show that the animations were really running,
 * as idle ones would pass too easily.
 */
using SnipRun.Bench;
using SnipRun.Engine.Animation;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Frames_allocate_nothing_while_200_players_play_4_tracks_each()
    {
        var (world, players) = AnimatedScene.Players(200);
        world.Run(10, AnimatedScene.FrameTime);
        var before = players[0].Transform.LocalPosition;

        var allocated = Allocations.Fewest(() => world.Run(120, AnimatedScene.FrameTime));

        Assert.Equal(0, allocated);
        Assert.Equal(200, world.GetService<AnimationSystem>().Count);
        Assert.All(players, p => Assert.True(p.IsPlaying));
        Assert.NotEqual(before, players[0].Transform.LocalPosition);
    }

    [Fact]
    public void Frames_allocate_nothing_while_state_machines_take_transitions()
    {
        var (world, machines) = AnimatedScene.Machines(200);
        // Shared by the warm-up and the measured frames, so the input given by Drive carries on
        // without a jump.
        var frame = 0;
        for (; frame < 10; frame++)
        {
            AnimatedScene.Drive(machines, frame);
            world.Step(AnimatedScene.FrameTime);
        }
        // Counts how often the first machine leaves Closed. The bound below is 3 * 120 / 16 = 22
        // in whole numbers, a little under the 25 or so that cycles of 14 frames give.
        var entries = 0;

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 120; i++, frame++)
            {
                var wasClosed = machines[0].IsInState("Closed");
                AnimatedScene.Drive(machines, frame);
                world.Step(AnimatedScene.FrameTime);
                if (wasClosed && !machines[0].IsInState("Closed"))
                    entries++;
            }
        });

        Assert.Equal(0, allocated);
        // A cycle (two clips of 0.1 s and a frame at rest at each end) takes about 14 frames.
        Assert.True(entries >= 3 * 120 / 16, $"the machine opened {entries} times in 360 frames");
        Assert.Equal(0, world.Logger.ErrorCount);
    }
}
