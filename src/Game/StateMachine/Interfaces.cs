namespace SnipRun.Game.StateMachine;

/// <summary>Something that runs while a state is current: a state itself, or one of a state's behaviours.</summary>
public interface IStateBehaviour
{
    string Name { get; }

    void OnEnterState(IStateBehaviour? parentState);

    void OnExitState(IStateBehaviour? parentState);

    void OnUpdateState(IStateBehaviour? parentState);

    void OnFixedUpdate(IStateBehaviour? parentState);
}

public interface IStateMachineDescription
{
    string Name { get; }

    IReadOnlySet<IStateBehaviour> States { get; }

    List<StateTransition> StateTransitions { get; }

    IStateBehaviour? StartingState { get; }
}

/// <summary>A condition of an automatic transition.</summary>
public interface IStateMachineTransitionCompare
{
    bool Value { get; }

    void Initialize();
}
