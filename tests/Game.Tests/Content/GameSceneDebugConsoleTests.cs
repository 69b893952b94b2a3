using SnipRun.Game.Debug;
using SnipRun.Game.Sdk;
using SnipRun.Game.Ui;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.Content;

/// <summary>The debug console over the game scene, as someone trying a build uses it: with the pointer.</summary>
public sealed class GameSceneDebugConsoleTests
{
    private const string Level = """{ "name": "L{0}", "start": { "z": 2 }, "pieces": [{ "kind": "straight", "length": 14 }], "end": { "back": 2 } }""";

    [Fact]
    public void InDebugModeItsButtonOpensItItsNextLevelMovesOnAndTheBannerMakesWayMeanwhile()
    {
        using var game = new GameRig(levels: [Level.Replace("{0}", "1"), Level.Replace("{0}", "2"), Level.Replace("{0}", "3")]);
        var console = game.World.FindFirstActive<DebugConsole>()!;
        var sdk = game.World.GetService<Trevik>();
        // The banner is up a second after the scene, once loaded; the console's button only in debug mode.
        game.StepUntil(() => sdk.BannerVisible, 60 * 5);
        Assert.Null(game.Find("Debug"));

        SettingsData.Of(game.World).debugMode = true;
        game.Press("Debug");
        Assert.True(console.panel!.IsOpen);
        Assert.True(game.World.Time.IsHeld(DebugConsole.HoldName));
        Assert.False(sdk.BannerVisible);

        game.Press("Next level");
        Assert.Equal(2, game.Director.LevelNumber);
        game.Press("Close");
        game.Step(30);
        Assert.False(console.panel.IsOpen);
        Assert.False(game.World.Time.IsHeld(DebugConsole.HoldName));
        Assert.True(sdk.BannerVisible);

        // The game goes on on the level the console chose.
        game.Start();
        game.StepUntil(() => game.State == States.Win);
        Assert.Equal(2, game.Director.LevelNumber);
        Assert.Equal(0, game.ErrorCount);
    }
}
