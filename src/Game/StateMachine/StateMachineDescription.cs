using SnipRun.Engine.Core;

namespace SnipRun.Game.StateMachine;

/// <summary>
/// A state graph: its transitions and its starting state. While a manager runs it, the description holds that
/// manager's runner so that anyone holding the asset can request a transition.
/// </summary>
public sealed class StateMachineDescription : DataAsset, IStateMachineDescription
{
    private StateMachineRunner? _currentRunner;

    public List<StateTransition> _stateTransitions = [];
    public State? _startingState;

    /// <summary>The runner of the manager that started last; it stays after that manager is gone.</summary>
    public StateMachineRunner? Runner
    {
        get => _currentRunner;
        internal set => _currentRunner = value;
    }

    public List<StateTransition> StateTransitions => _stateTransitions;

    public IStateBehaviour? StartingState => _startingState;

    /// <summary>Every state the graph mentions, each once.</summary>
    public IReadOnlySet<IStateBehaviour> States
    {
        get
        {
            var states = new HashSet<IStateBehaviour>(ReferenceEqualityComparer.Instance);
            foreach (var transition in _stateTransitions)
            {
                if (transition.startState is not null)
                    states.Add(transition.startState);
                if (transition.endState is not null)
                    states.Add(transition.endState);
            }
            if (_startingState is not null)
                states.Add(_startingState);
            return states;
        }
    }

    /// <summary>Requests a manual transition; ignored until a manager has started this machine.</summary>
    public void StartTransition(State? newState) => _currentRunner?.StartTransition(newState);
}
