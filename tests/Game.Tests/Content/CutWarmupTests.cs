using SnipRun.Engine.Core;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;

namespace SnipRun.Game.Tests.Content;

public sealed class CutWarmupTests
{
    [Fact]
    public void TheThrowawayCutSplitsFallsAndLandsWithoutTouchingTheCurrentWorld()
    {
        var game = new World();
        var before = game.Objects.Count;

        var result = CutWarmup.Run(new GameSounds());

        Assert.Same(game, World.Current);
        Assert.Equal(before, game.Objects.Count);
        Assert.Equal((2, 2), (result.Hulls, result.ConvexColliders));
        // The halves start standing on the floor, centres 0.4 up: in free fall they would be 0.2 lower by now.
        Assert.InRange(result.LowestHull, 0.3f, 0.41f);
    }

    [Fact]
    public async Task LoadingTheGameWarmsCutsOnceWhileTheMenuShows()
    {
        var world = new World();
        world.Logger.Output = null;
        world.Logger.Capture = true;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(GameScene.Name);
        world.Step(1f / 60f);
        var director = world.FindFirstActive<RunDirector>()!;
        var first = director.CutsWarmed;

        Assert.NotNull(first);
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        world.Run(3, 1f / 60f);
        director.EnterMenu();
        Assert.Same(first, director.CutsWarmed);
        Assert.Equal(0, world.Logger.ErrorCount);
    }
}
