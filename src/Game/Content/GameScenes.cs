using SnipRun.Engine.Core;
using SnipRun.Game.Content.Game;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Content;

/// <summary>Every scene the game can open, registered the same way for the window and for headless runs.</summary>
public static class GameScenes
{
    public const string Default = GameScene.Name;

    /// <summary>The scenes <see cref="RegisterAll"/> registers, in that order; for help texts.</summary>
    public static IReadOnlyList<string> Names { get; } = [GameScene.Name, GameFlowScene.Name, ShowcaseScene.Name, UiDemoScene.Name, WorkshopScene.Name, Map.MapScene.Name];

    /// <summary>Registers the scenes; the state graph and the level content live for the whole process.</summary>
    public static GameScene.Content RegisterAll(World world, string? levelsDir = null)
    {
        var graph = GameStates.Create();
        var content = GameScene.Register(world, graph, levelsDir);
        GameFlowScene.Register(world, graph);
        ShowcaseScene.Register(world);
        UiDemoScene.Register(world, content.Bank, content.Money);
        WorkshopScene.Register(world, content);
        Map.MapScene.Register(world, content);
        return content;
    }
}
