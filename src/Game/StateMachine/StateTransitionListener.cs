using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>
/// Relays one edge of a running machine to the scene. It subscribes on enable only when a manager has already
/// started the machine.
/// </summary>
public sealed class StateTransitionListener : Behaviour
{
    public StateMachineDescription? stateMachine;
    public State? startState;
    public State? endState;
    public TransitionEvent onTransition = new();

    protected override void OnEnable()
    {
        if (stateMachine?.Runner is not null)
            EventProvider<StateTransition>.RegisterEvent(StateMachineRunner.TransitionEventName(stateMachine.Name), OnTransitionEvent);
    }

    protected override void OnDisable()
    {
        if (stateMachine?.Runner is not null)
            EventProvider<StateTransition>.UnregisterEvent(StateMachineRunner.TransitionEventName(stateMachine.Name), OnTransitionEvent);
    }

    private void OnTransitionEvent(StateTransition transition)
    {
        if (ReferenceEquals(transition.startState, startState) && ReferenceEquals(transition.endState, endState))
            onTransition.Invoke(transition);
    }
}

/// <summary>A bound event carrying the transition taken.</summary>
public sealed class TransitionEvent : BoundEvent<StateTransition>;
