using System.Collections;
using SnipRun.Engine.Timing;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>The game's four states, as the scene assigns them.</summary>
public struct StatesBank
{
    public State? menuState;
    public State? inGameState;
    public State? winState;
    public State? failState;
}

/// <summary>
/// The game's one entry point for changing state: go to a state now or after seconds of game time. Requests
/// follow the machine's manual edges; one with no edge from the current state is ignored.
/// </summary>
public sealed class StateTransitionManager : Singleton<StateTransitionManager>
{
    public enum States
    {
        Menu = 0,
        InGame = 1,
        Win = 2,
        Fail = 3,
    }

    public StateMachineManager? stateMachineManager;
    public StatesBank statesBank;

    // Without a wired manager the machine does not run, and requests to a machine that is not running are ignored.
    public void SetState(State newState) => stateMachineManager?.description?.StartTransition(newState);

    /// <summary>Each delayed request runs its own routine; later requests do not cancel earlier ones.</summary>
    public void SetState(State newState, float delay)
    {
        if (delay > 0f)
            StartRoutine(SetStateLater(newState, delay));
        else
            SetState(newState);
    }

    public void SetState(States newState)
    {
        var state = StateOf(newState);
        if (state is not null)
            SetState(state);
    }

    public void SetState(States newState, float delay)
    {
        if (delay > 0f)
            StartRoutine(SetStateLater(newState, delay));
        else
            SetState(newState);
    }

    private State? StateOf(States state) => state switch
    {
        States.Menu => statesBank.menuState,
        States.InGame => statesBank.inGameState,
        States.Win => statesBank.winState,
        States.Fail => statesBank.failState,
        _ => null,
    };

    private IEnumerator SetStateLater(State newState, float delay)
    {
        yield return Wait.Seconds(delay);
        SetState(newState);
    }

    private IEnumerator SetStateLater(States newState, float delay)
    {
        yield return Wait.Seconds(delay);
        SetState(newState);
    }
}
