using System.Numerics;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Content.Game;
using SnipRun.Tests.Shared;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

public sealed class GameSceneAllocationTests
{
    /// <summary>
    /// The whole scene between cuts: steering, the trail from its ready loops, the camera rig following, the
    /// distance bar, the fade and brake standing by, the HUD. Cuts make meshes by design and are left out.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "straight", "length": 300 }""")]
    // Over bends: the scissors ride the curve's strips.
    [InlineData("""{ "kind": "straight", "length": 10 }, { "kind": "ramp", "length": 40, "rise": 4, "curved": true }, { "kind": "shift", "length": 40, "offset": 1.5, "curved": true }, { "kind": "ramp", "length": 40, "rise": -4, "curved": true }, { "kind": "shift", "length": 40, "offset": -1.5, "curved": true }, { "kind": "straight", "length": 130 }""")]
    public void ASteadyRunOfTheWholeSceneAllocatesNothingPerFrame(string pieces)
    {
        using var game = new GameRig(level: $$"""{ "name": "Long", "start": { "z": 2 }, "pieces": [{{pieces}}] }""");
        game.Start();
        // Sweep left and right, so the steering, the yaw and the sideways follow keep changing.
        var script = new ScriptedInputSource(540, 960).Press(new Vector2(270f, 700f));
        for (var i = 0; i < 20; i++)
            script.Drag(new Vector2(i % 2 == 0 ? 400f : 140f, 700f), frames: 30);
        game.World.InputSource = script;
        game.Step(60);

        var allocated = Allocations.Fewest(() => game.Step(100));

        Assert.Equal(0, allocated);
        Assert.Equal(States.InGame, game.State);
        Assert.InRange(game.Director.progress!.Value, 0.05f, 0.95f);
    }
}
