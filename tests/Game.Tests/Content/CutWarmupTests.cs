using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Content;

public sealed class CutWarmupTests
{
    [Fact]
    public void TheThrowawayCutSplitsFallsAndLandsWithoutTouchingTheCurrentWorld()
    {
        using var game = new World();
        using var scope = game.Enter();
        var before = game.Objects.Count;

        var result = CutWarmup.Run(new GameSounds());

        Assert.Same(game, World.Current);
        Assert.Equal(before, game.Objects.Count);
        Assert.Equal((2, 2), (result.Hulls, result.ConvexColliders));
        // The halves start standing on the floor, centres 0.4 up: in free fall they would be 0.2 lower by now.
        Assert.InRange(result.LowestHull, 0.3f, 0.41f);
    }

    [Fact]
    public void LoadingTheGameWarmsCutsOnceWhileTheMenuShows()
    {
        // Synchronous on purpose: the current world belongs to the thread, which an await could leave.
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        GameScenes.RegisterAll(world);
        world.Scenes.Load(GameScene.Name);
        world.Step(1f / 60f);
        var director = world.FindFirstActive<RunDirector>()!;
        var first = director.CutsWarmed;

        Assert.NotNull(first);
        Assert.True(SpinWait.SpinUntil(() => first.IsCompleted, TimeSpan.FromSeconds(30)), "the warm-up should finish");
        world.Run(3, 1f / 60f);
        director.EnterMenu();
        Assert.Same(first, director.CutsWarmed);
        Assert.Equal(0, world.Logger.ErrorCount);
    }
}
