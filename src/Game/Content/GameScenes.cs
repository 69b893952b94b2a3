using SnipRun.Engine.Core;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Content;

/// <summary>Every scene the game can open, registered the same way for the window and for headless runs.</summary>
public static class GameScenes
{
    public const string Default = GameFlowScene.Name;

    /// <summary>Registers the scenes and returns the game's state graph, which lives for the whole process.</summary>
    public static GameStateGraph RegisterAll(World world)
    {
        var graph = GameStates.Create();
        GameFlowScene.Register(world, graph);
        ShowcaseScene.Register(world);
        return graph;
    }
}
