using SnipRun.Engine.Core;

namespace SnipRun.Game.StateMachine;

/// <summary>The game's default state graph: its description and which state is which.</summary>
public sealed record GameStateGraph(StateMachineDescription Description, StatesBank Bank);

/// <summary>
/// Builds the default game flow: Menu, InGame, Win and Fail, each broadcasting its own events, joined by
/// manual edges only. Data, no behaviour: scenes wire what each state does.
/// </summary>
public static class GameStates
{
    public const string MachineName = "GameFlow";

    public static GameStateGraph Create()
    {
        var menu = NewState("Menu");
        var inGame = NewState("InGame");
        var win = NewState("Win");
        var fail = NewState("Fail");

        var description = DataAsset.Create<StateMachineDescription>(MachineName);
        description._startingState = menu;
        description._stateTransitions =
        [
            Manual(menu, inGame),
            Manual(inGame, win),
            Manual(inGame, fail),
            // The pause screen's way out of a run.
            Manual(inGame, menu),
            Manual(win, menu),
            Manual(win, inGame),
            Manual(fail, inGame),
            Manual(fail, menu),
        ];

        var bank = new StatesBank { menuState = menu, inGameState = inGame, winState = win, failState = fail };
        return new GameStateGraph(description, bank);
    }

    private static State NewState(string name)
    {
        var state = DataAsset.Create<State>(name);
        state.stateBehaviours.Add(new BasicStateBehaviour());
        return state;
    }

    private static StateTransition Manual(State from, State to) =>
        new() { startState = from, endState = to, transitionMode = TransitionMode.Manual };
}
