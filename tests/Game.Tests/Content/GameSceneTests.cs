using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content;
using SnipRun.Game.Content.Game;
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
    public void AQuickClickStartsTheRunTheEndWinsAndAnotherBringsTheNextLevel()
    {
        using var world = new World();
        using var scope = world.Enter();
        var director = Load(world);
        var input = new ScriptedInputSource(540, 960);
        world.InputSource = input;
        world.Run(5, Frame);
        Assert.Equal(States.Menu, director.Current);
        Assert.Equal("Tap to start", director.hud!.Hint.Value);

        // Down and up again between two frames: never seen held, still a press.
        input.QuickTap(new Vector2(270, 700));
        world.Run(2, Frame);
        Assert.Equal(States.InGame, director.Current);
        Assert.True(director.controller!.canMoveForward);

        // Nobody steers: the scissors run straight on; the first level is short enough to finish within a minute.
        for (var i = 0; i < 60 * 60 && director.Current == States.InGame; i++)
            world.Step(Frame);
        Assert.Equal(States.Win, director.Current);
        var bank = director.loader!.levelsBank!;
        Assert.Equal(1, bank.CurrentLevelID);

        input.Wait(40).QuickTap(new Vector2(270, 700));
        world.Run(45, Frame);
        Assert.Equal(States.Menu, director.Current);
        Assert.Equal("Level 2", director.hud.LevelLabel.Value);
    }
}
