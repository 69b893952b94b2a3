using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>
/// A running state machine. It always has a current state; the three views of the transitions leaving it are
/// rebuilt at each change. Every change is broadcast: the machine's transition event, then the old state's
/// exit, then the new state's enter.
/// </summary>
public sealed class StateMachineRunner
{
    private readonly IStateMachineDescription _stateMachineDescription;
    private readonly string transitionEvent;
    private readonly List<StateTransition> _availableTransitions = [];
    private readonly List<StateTransition> _availableAutomaticTransitions = [];
    private readonly List<StateTransition> _availableManualTransitions = [];
    private IStateBehaviour? m_currentState;

    /// <summary>Initialises every condition, then enters the starting state without a transition event.</summary>
    public StateMachineRunner(IStateMachineDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var start = description.StartingState
            ?? throw new ArgumentException($"The State Machine \"{description.Name}\" needs a starting state.", nameof(description));
        _stateMachineDescription = description;
        transitionEvent = TransitionEventName(description.Name);
        foreach (var transition in description.StateTransitions)
        {
            foreach (var condition in transition.transitionConditions)
                condition.Initialize();
        }
        SetCurrentState(start);
    }

    public IStateBehaviour? CurrentState => m_currentState;

    /// <summary>The edges leaving the current state that a request may take, in the description's order.</summary>
    public IReadOnlyList<StateTransition> GetAvailableManualTransitions => _availableManualTransitions;

    public static string TransitionEventName(string machineName) => "On" + machineName + "Transition";

    /// <summary>Takes the first manual edge from the current state to <paramref name="newState"/>, if any.</summary>
    public void StartTransition(State? newState)
    {
        if (newState is null)
            return;
        for (var i = 0; i < _availableManualTransitions.Count; i++)
        {
            var transition = _availableManualTransitions[i];
            if (ReferenceEquals(transition.endState, newState))
            {
                SetCurrentState(transition);
                return;
            }
        }
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="newState"/>. The new state becomes current only after
    /// its enter callbacks ran.
    /// </summary>
    public void SetCurrentState(IStateBehaviour newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        m_currentState?.OnExitState(null);
        newState.OnEnterState(null);
        m_currentState = newState;
        RefreshAvailableTransitions();
    }

    public void SetCurrentState(StateTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        // Checked before anything is broadcast, so a broken edge leaves the machine where it was.
        var end = transition.endState
            ?? throw new InvalidOperationException($"The transition {transition} of \"{_stateMachineDescription.Name}\" has no end state.");
        EventProvider<StateTransition>.Invoke(transitionEvent, transition);
        SetCurrentState(end);
    }

    /// <summary>Takes the first automatic edge whose conditions hold; at most one per call.</summary>
    public void CheckAutomaticTransition()
    {
        for (var i = 0; i < _availableAutomaticTransitions.Count; i++)
        {
            var transition = _availableAutomaticTransitions[i];
            if (transition.ShouldTransition)
            {
                SetCurrentState(transition);
                return;
            }
        }
    }

    /// <summary>The per-frame step: update the current state, then check the automatic edges.</summary>
    public void Update()
    {
        m_currentState?.OnUpdateState(null);
        CheckAutomaticTransition();
    }

    /// <summary>The physics step: no transition is taken here.</summary>
    public void FixedUpdate() => m_currentState?.OnFixedUpdate(null);

    private void RefreshAvailableTransitions()
    {
        _availableTransitions.Clear();
        _availableAutomaticTransitions.Clear();
        _availableManualTransitions.Clear();
        var all = _stateMachineDescription.StateTransitions;
        for (var i = 0; i < all.Count; i++)
        {
            var transition = all[i];
            if (!ReferenceEquals(transition.startState, m_currentState))
                continue;
            _availableTransitions.Add(transition);
            if (transition.transitionMode != TransitionMode.Manual)
                _availableAutomaticTransitions.Add(transition);
            if (transition.transitionMode != TransitionMode.Automatic)
                _availableManualTransitions.Add(transition);
        }
    }
}
