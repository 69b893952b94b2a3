/*
 * Checks which state changes the default game flow allows when they are requested by hand. A state
 * machine manager runs the graph from GameStates.Create, and a StateTransitionManager passes
 * requests on to it. Each row sends a list of requests and compares the state reached at the end.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.StateMachine;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Tests.StateMachine;

public sealed class GameStatesTests
{
    /// <summary>
    /// A request with no edge from the current state is dropped without an error and the machine
    /// stays put: after InGame and Fail, asking for Win leaves it in Fail.
    /// </summary>
    [Theory]
    [InlineData("", "Menu")]
    [InlineData("Win", "Menu")] // a run must be played before it can be won
    [InlineData("InGame,Win,InGame", "InGame")]
    [InlineData("InGame,Fail,Menu", "Menu")]
    [InlineData("InGame,Win,Menu,InGame", "InGame")]
    [InlineData("InGame,Menu", "Menu")] // the pause screen leaves a run for the menu
    [InlineData("Menu,Fail", "Menu")] // a result needs a run
    [InlineData("InGame,Fail,Win", "Fail")]
    public void TheDefaultFlowFollowsItsManualEdges(string requests, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var graph = GameStates.Create();
        var manager = new SceneObject("state machine").AddComponent<StateMachineManager>();
        manager.description = graph.Description;
        var switcher = new SceneObject("state switcher").AddComponent<StateTransitionManager>();
        switcher.stateMachineManager = manager;
        switcher.statesBank = graph.Bank;
        // The first frame starts the machine, so it must run before any request. No frame follows
        // the requests, so they have to take effect at once.
        world.Step(0.1f);

        foreach (var request in requests.Split(',', StringSplitOptions.RemoveEmptyEntries))
            StateTransitionManager.Instance.SetState(Enum.Parse<States>(request));

        Assert.Same(switcher, StateTransitionManager.Instance);
        Assert.Equal(expected, manager.Runner!.CurrentState!.Name);
        Assert.Equal(4, graph.Description.States.Count);
        Assert.Equal(GameStates.MachineName, graph.Description.Name);
    }
}
