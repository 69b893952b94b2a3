using SnipRun.Engine.Core;
using SnipRun.Game.StateMachine;
using static SnipRun.Game.StateMachine.StateTransitionManager;

namespace SnipRun.Game.Content;

/// <summary>
/// The game's state graph alone in a scene: the machine, the state switcher and a paced loop through the
/// states. A quick check of the flow and its broadcasts without any of the run.
/// </summary>
public static class GameFlowScene
{
    public const string Name = "flow";

    /// <summary>Seconds spent in each state before the pacer asks for the next one.</summary>
    public const float MenuSeconds = 1f;
    public const float RunSeconds = 4f;
    public const float ResultSeconds = 1.5f;

    public static void Register(World world, GameStateGraph graph) =>
        world.Scenes.Register(Name, w => Build(w, graph));

    public static StateTransitionManager Build(World world, GameStateGraph graph)
    {
        var root = world.CreateObject("Game Flow");
        var machine = root.AddComponent<StateMachineManager>();
        machine.description = graph.Description;
        var switcher = root.AddComponent<StateTransitionManager>();
        switcher.stateMachineManager = machine;
        switcher.statesBank = graph.Bank;

        var pacer = root.AddComponent<FlowPacer>();
        pacer.switcher = switcher;
        Wire(root, graph.Bank.menuState, pacer.OnMenu);
        Wire(root, graph.Bank.inGameState, pacer.OnRun);
        Wire(root, graph.Bank.winState, pacer.OnResult);
        Wire(root, graph.Bank.failState, pacer.OnResult);
        return switcher;
    }

    private static void Wire(SceneObject root, State? state, Action onEnter)
    {
        var listener = new SceneObject(state?.Name + " Listener", root).AddComponent<StateEventListener>();
        listener.state = state;
        listener.onEnterState.AddPersistent(onEnter);
    }
}

/// <summary>Moves the flow on a timer: Menu, a run, then Win and Fail in turn, and back to a run.</summary>
public sealed class FlowPacer : Behaviour
{
    public StateTransitionManager? switcher;
    private int runs;

    public void OnMenu() => switcher?.SetState(States.InGame, GameFlowScene.MenuSeconds);

    public void OnRun()
    {
        runs++;
        switcher?.SetState(runs % 2 == 1 ? States.Win : States.Fail, GameFlowScene.RunSeconds);
    }

    public void OnResult() => switcher?.SetState(runs % 3 == 0 ? States.Menu : States.InGame, GameFlowScene.ResultSeconds);
}
