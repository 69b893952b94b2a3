using System.Numerics;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Screens;
using SnipRun.Game.Run;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

/// <summary>The rules of a run as the scene wires them: jams fail a level, cuts score, the finish brakes.</summary>
public sealed class RunRulesTests
{
    private const string Plain = """{ "kind": "straight", "length": 30 }""";

    /// <summary>A level of plain sheet with the given obstacles, started 2 m in, finishing 2 m before its end.</summary>
    private static string Level(string obstacles, string pieces = Plain) =>
        $$"""{ "name": "L", "start": { "z": 2 }, "pieces": [{{pieces}}], "obstacles": [{{obstacles}}], "end": { "back": 2 } }""";

    private static string Obstacle(string type, float at, string extra = "") =>
        FormattableString.Invariant($$"""{ "kind": "simple", "type": "{{type}}", "at": {{at}} {{extra}} }""");

    [Fact]
    public void TheThirdJamFailsTheLevelStopsTheRunAndRetryPlaysTheSameLevelFromTheStart()
    {
        // The second built-in level guards the middle with three stiff blocks; nobody steers.
        using var game = new GameRig(levelID: 1);
        game.Step(3);
        var start = game.Position;
        var hud = game.Director.hud!;
        Assert.All(hud.JamPips, p => Assert.Equal(Hud.JamLeft, p.Color));
        game.Start();

        var pipsLeft = new List<int>();
        game.StepUntil(() =>
        {
            var left = hud.JamPips.Count(p => p.Color == Hud.JamLeft);
            if (pipsLeft.Count == 0 || pipsLeft[^1] != left)
                pipsLeft.Add(left);
            return game.State == States.Fail;
        }, 60 * 40);

        Assert.Equal([3, 2, 1, 0], pipsLeft);
        Assert.Equal(3, game.Director.JamsThisLevel);
        Assert.Equal(1, game.Director.loader!.levelsBank!.CurrentLevelID);
        var stopped = game.Position;
        game.Step(90);
        Assert.Equal(stopped.Z, game.Position.Z);

        game.Press(FailScreen.RetryLabel);
        game.Step();
        Assert.Equal(States.InGame, game.State);
        Assert.InRange(game.Position.Z - start.Z, 0f, 0.5f);
        Assert.Equal(0, game.Director.JamsThisLevel);
        Assert.All(hud.JamPips, p => Assert.Equal(Hud.JamLeft, p.Color));
        Assert.Equal(0f, game.Director.combo!.playerCurrentScore);
        Assert.Equal(1, game.Director.loader.levelsBank.CurrentLevelID);
        Assert.Equal((0, 1), (game.Director.LevelsWon, game.Director.LevelsFailed));
        Assert.Equal(0, game.ErrorCount);
    }

    [Fact]
    public void ChewingScoresEveryBiteAndTheBreakThroughWhileTheBlockShowsTheBladesInside()
    {
        using var game = new GameRig(level: Level(Obstacle("hard", 10, """, "depth": 2""")));
        var fade = game.World.FindFirstActive<HardCutFade>()!;
        game.Step();
        var block = game.World.FindFirstActive<SimpleObstacle>()!.meshRenderer!;
        var solid = block.Material!;
        game.Start();
        game.StepUntil(() => game.Scissors.onHardObstacle);
        game.Step(20);
        Assert.Same(block, fade.Faded);
        Assert.Equal(RenderQueue.Transparent, block.Material!.RenderQueue);
        Assert.InRange(block.Material.Color.A, 0f, 0.5f);

        game.StepUntil(() => !game.Scissors.onHardObstacle);
        var director = game.Director;
        Assert.Equal(1, director.HardCuts);
        Assert.InRange(director.Chews, 1, 10);
        // Ten points an event before the combo multiplier, which only grows.
        Assert.True(director.combo!.playerCurrentScore >= 10f * (director.Chews + 1), $"score {director.combo.playerCurrentScore} for {director.Chews} bites");
        game.Step(30);
        Assert.Same(solid, block.Material);
        Assert.Null(fade.Faded);
    }

    [Fact]
    public void TheBarShowsTheWayToTheFinishAndTheScissorsComeToRestOnTheSheetPastIt()
    {
        using var game = new GameRig(level: Level(""));
        game.Step(3);
        var progress = game.Director.progress!;
        var bar = game.Director.hud!.Progress;
        Assert.Equal(0f, bar.FillAmount);
        game.Start();

        var last = 0f;
        var halfway = false;
        game.StepUntil(() =>
        {
            Assert.True(bar.FillAmount >= last, "the bar went back");
            last = bar.FillAmount;
            halfway |= last is > 0.4f and < 0.6f;
            return game.State == States.Win;
        });
        Assert.True(halfway);
        Assert.Equal(1f, bar.FillAmount);

        var line = game.Position.Z;
        var brake = game.Director.brake!;
        Assert.InRange(game.StepUntil(() => brake.AtRest), 1, 30);
        Assert.False(game.Scissors.canMoveForward);
        var rest = game.Position;
        Assert.InRange(rest.Z - line, 0.5f, 3f);
        Assert.True(game.World.Physics.Raycast(rest + Vector3.UnitY, -Vector3.UnitY, 2f, 1 << GameLayers.Sheet, out _), "no sheet under the scissors");

        // At rest nothing more is laid or made.
        var trail = game.Scissors.meshGenerators[0];
        var (loops, objects) = (trail.edgeLoopControllers.Count, game.World.Objects.Count);
        game.Step(120);
        Assert.Equal(rest, game.Position);
        Assert.Equal((loops, objects), (trail.edgeLoopControllers.Count, game.World.Objects.Count));
        Assert.Equal(0, game.ErrorCount);
    }

    [Fact]
    public void RetryingAHundredTimesInTheMiddleOfCutsLeavesNothingBehind()
    {
        // A block to chew, then three stiff blocks in a row: the third jam fails the level while the halves of
        // the stiff blocks are still falling and the jam's wobble is still going.
        using var game = new GameRig(level: Level(string.Join(", ",
            Obstacle("hard", 6), Obstacle("stiff", 12), Obstacle("stiff", 14.5f), Obstacle("stiff", 17))));
        var director = game.Director;
        var trail = game.Scissors.meshGenerators[0];
        (int Objects, int Meshes, int Loops) Count() => (
            game.World.Objects.Count,
            game.World.Objects.Where(o => o.IsAlive).Select(o => o.GetComponent<MeshFilter>()?.Mesh).OfType<Mesh>().Distinct().Count(),
            trail.SpareLoopCount + trail.edgeLoopControllers.Count);

        game.Start();
        (int, int, int)? baseline = null;
        for (var retry = 0; retry < 100; retry++)
        {
            if (retry % 2 == 0)
            {
                // In the middle of chewing, the scene asks for a failure.
                game.StepUntil(() => game.Scissors.onHardObstacle);
                game.Step(15);
                director.switcher!.SetState(States.Fail);
            }
            else
            {
                game.StepUntil(() => game.State == States.Fail, 60 * 20);
            }
            Assert.Equal(States.Fail, game.State);
            game.Press(FailScreen.RetryLabel);
            game.Step(2);
            Assert.Equal(States.InGame, game.State);

            var plays = game.Sounds.Plays.Count;
            // Retry acts as the button is clicked, early in the frame, so the run is a frame further on than
            // when a press was read in the frame's updates: short of the block 4 m ahead.
            game.Step(12);
            // Back at the start, on plain sheet: nothing is chewing or jamming, and no sound is left going.
            Assert.Equal(plays, game.Sounds.Plays.Count);
            Assert.Empty(game.Scissors.staticClippers);
            Assert.False(game.Scissors.onHardObstacle);
            var counts = Count();
            if (retry == 1)
                baseline = counts;
            else if (baseline is { } flat)
                Assert.Equal(flat, counts);
        }
        Assert.Equal(0, game.ErrorCount);
        Assert.Equal(100, director.LevelsFailed);
    }
}
