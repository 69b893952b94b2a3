using SnipRun.Game.Content.Juice;
using SnipRun.Game.Feedback;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content.Juice;

public sealed class RunFeedbackAllocationTests
{
    /// <summary>
    /// Frames between cuts while everything the cuts set off is still animating: pop-ups growing, rising and
    /// fading, the emoji, the dust, the wind, the obstacle message; and fury's glow, blur and wind coming and
    /// going. The cuts themselves slice meshes and are left out; so is the first time each pop-up, fade and
    /// effect is used, which makes what later ones replay.
    /// </summary>
    [Fact]
    public void FramesBetweenCutsAllocateNothingWhileTheFeedbackAnimates()
    {
        var obstacles = string.Join(", ", new[] { 12, 37, 62, 87, 112, 137 }.Select(z => $$"""{ "kind": "simple", "type": "normal", "at": {{z}} }"""));
        using var game = new GameRig(level: $$"""{ "name": "Long", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 300 }], "obstacles": [{{obstacles}}] }""");
        game.Start();
        var fury = game.Director.events!.Fury;
        var glow = game.World.FindFirstActive<VignetteController>()!;
        var juice = game.World.FindFirstActive<CutJuice>()!;

        // Three cuts use each pop-up of the pool once; fury on and off once makes its fades.
        game.StepUntil(() => game.Director.GoodCuts == 3, 60 * 30);
        fury.Invoke(true);
        game.Step(40);
        fury.Invoke(false);
        game.Step(70);

        var between = new List<long>();
        for (var cut = 4; cut <= 5; cut++)
        {
            game.StepUntil(() => game.Director.GoodCuts == cut, 60 * 30);
            game.Step(5);
            between.Add(Allocations.Fewest(() => game.Step(10)));
        }
        fury.Invoke(true);
        game.Step(2);
        var furyOn = Allocations.Fewest(() => game.Step(8));
        Assert.True(glow.image!.Color.A > 0f && juice.blur!.Strength > 0f);
        fury.Invoke(false);
        game.Step(2);
        var furyOff = Allocations.Fewest(() => game.Step(8));

        Assert.Equal([0L, 0L], between);
        Assert.Equal(0, furyOn);
        Assert.Equal(0, furyOff);
        Assert.Equal(States.InGame, game.State);
        Assert.True(juice.FuryStrength is > 0f and < 1f);
    }
}
