namespace SnipRun.Game.StateMachine;

public enum TransitionMode
{
    Automatic = 0,
    Manual = 1,
    AutomaticAndManual = 2,
}

/// <summary>One directed edge of a state graph.</summary>
public sealed class StateTransition
{
    public State? startState;
    public State? endState;
    public TransitionMode transitionMode;
    public List<IStateMachineTransitionCompare> transitionConditions = [];

    /// <summary>True when any condition holds; an edge without conditions is never taken automatically.</summary>
    public bool ShouldTransition
    {
        get
        {
            for (var i = 0; i < transitionConditions.Count; i++)
            {
                if (transitionConditions[i].Value)
                    return true;
            }
            return false;
        }
    }

    public override string ToString() => $"{startState?.Name ?? "none"} -> {endState?.Name ?? "none"} ({transitionMode})";
}
