/*
 * Checks that the scene components which relay state machine events reach their handlers just
 * while they are enabled. The tests build a machine with MachineFixture, configure a listener on
 * an inactive object, activate it, then drive the machine and compare what was raised.
 * Subscription happens on activation, so fields and persistent handlers must be set before it.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Tests.StateMachine;

public sealed class StateListenerTests
{
    [Fact]
    public void AStateListenerSubscribesOnlyThePhasesWiredInTheScene()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        var obj = new SceneObject("menu listener");
        // The object is inactive while it is configured, so that activation finds the state and
        // both persistent handlers already in place.
        obj.SetActive(false);
        var listener = obj.AddComponent<StateEventListener>();
        listener.state = machine["Menu"];
        var raised = new List<string>();
        listener.onEnterState.AddPersistent(() => raised.Add("enter"));
        listener.onExitState.AddPersistent(() => raised.Add("exit"));
        listener.onUpdateState.AddListener(() => raised.Add("update")); // run time only: never subscribed
        obj.SetActive(true);

        machine.Start();
        machine.World.Run(2, 0.25f);
        machine.Description.StartTransition(machine["InGame"]);
        Assert.Equal(["enter", "exit"], raised);

        // Disabling the listener must end its subscriptions: re-entering Menu adds no second
        // "enter".
        obj.SetActive(false);
        machine.Runner.SetCurrentState(machine["Menu"]);
        Assert.Equal(["enter", "exit"], raised);
    }

    [Fact]
    public void ATransitionListenerRelaysItsOwnEdgeOnce()
    {
        using var machine = new MachineFixture();
        machine.Edge("Menu", "InGame", TransitionMode.Manual);
        machine.Edge("InGame", "Win", TransitionMode.Manual);
        var early = Listener(machine, "Menu", "InGame"); // enabled before any manager started: never subscribes
        machine.Start();
        // Same edge and setup as the early listener; activation after Start is the sole
        // difference.
        var late = Listener(machine, "Menu", "InGame");
        var heardEarly = 0;
        var heardLate = new List<StateTransition>();
        early.onTransition.AddPersistent(_ => heardEarly++);
        late.onTransition.AddPersistent(heardLate.Add);

        // Two transitions run, but the listener is bound to Menu -> InGame, so InGame -> Win must
        // not reach it.
        machine.Description.StartTransition(machine["InGame"]);
        machine.Description.StartTransition(machine["Win"]);

        Assert.Equal(0, heardEarly);
        var edge = Assert.Single(heardLate);
        Assert.Same(machine.Description._stateTransitions[0], edge);

        late.SceneObject.SetActive(false);
        machine.Runner.SetCurrentState(edge);
        Assert.Single(heardLate);
    }

    /// <summary>
    /// Deactivates the object before filling in the edge and reactivates it last, because the
    /// listener subscribes on activation.
    /// </summary>
    private static StateTransitionListener Listener(MachineFixture machine, string from, string to)
    {
        var listener = new SceneObject($"{from} to {to}").AddComponent<StateTransitionListener>();
        listener.SceneObject.SetActive(false);
        listener.stateMachine = machine.Description;
        listener.startState = machine[from];
        listener.endState = machine[to];
        listener.SceneObject.SetActive(true);
        return listener;
    }
}
