using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

/// <summary>The whole game scene, played headless through the pointer.</summary>
public sealed class GameSceneTests
{
    private const float Frame = 1f / 60f;

    private static RunDirector Load(World world)
    {
        world.Logger.Output = null;
        world.Logger.Capture = true;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(GameScene.Name);
        return world.FindFirstActive<RunDirector>()!;
    }

    private static (int Won, string Hash) Play(int seed, int levels, int maxFrames)
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        world.InputSource = new Autopilot(director, seed);
        while (director.LevelsWon < levels && world.Time.FrameCount < maxFrames)
            world.Step(Frame);
        var p = director.controller!.Transform.Position;
        var hash = FormattableString.Invariant(
            $"{world.Time.FrameCount}|{p.X:R}|{p.Y:R}|{p.Z:R}|{director.GoodCuts}|{director.HardCuts}|{director.Jams}|{director.TotalScore}");
        Assert.Equal(0, world.Logger.ErrorCount);
        return (director.LevelsWon, hash);
    }

    [Fact]
    public void TheAutopilotWinsTheFirstLevelsAndTheSameSeedPlaysTheSameGame()
    {
        var first = Play(seed: 7, levels: 2, maxFrames: 60 * 120);
        Assert.Equal(2, first.Won);
        Assert.Equal(first.Hash, Play(seed: 7, levels: 2, maxFrames: 60 * 120).Hash);
    }

    [Fact]
    public void AQuickClickOnPlayStartsTheRunTheEndWinsAndNextBringsTheMenuOfTheNextLevel()
    {
        using var game = new GameRig();
        game.Step(5);
        Assert.Equal(States.Menu, game.State);
        // A click anywhere but on Play starts nothing.
        game.QuickTap(new Vector2(270, 900));
        game.Step(5);
        Assert.Equal(States.Menu, game.State);

        // Down and up again between two frames: never seen held, still a press of the button under it.
        game.Press(MenuScreen.PlayLabel);
        game.Step();
        Assert.Equal(States.InGame, game.State);
        Assert.True(game.Scissors.canMoveForward);

        // Nobody steers: the scissors run straight on; the first level is short enough to finish within a minute.
        game.StepUntil(() => game.State != States.InGame);
        Assert.Equal(States.Win, game.State);
        Assert.Equal(1, game.Director.loader!.levelsBank!.CurrentLevelID);

        game.Press(WinScreen.NextLabel);
        game.StepUntil(() => game.State == States.Menu, 60);
        Assert.Equal("Level 2", game.Director.hud!.LevelLabel.Value);
        Assert.Equal(0, game.ErrorCount);
    }
}
