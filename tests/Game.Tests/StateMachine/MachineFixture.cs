/*
 * Gives state machine tests a ready world, a graph to fill in and a journal of events in the order
 * they happened. A test adds edges by state name, calls Start to place the manager and run the
 * first frame, then steps the world and reads Current or Journal. States come into being when
 * first named, and from then on their enter and exit events are written down.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;
using SnipRun.Game.StateMachine;

namespace SnipRun.Game.Tests.StateMachine;

/// <summary>A condition that reads whatever the test sets.</summary>
internal sealed class Fixed(bool value) : IStateMachineTransitionCompare
{
    /// <summary>
    /// Can be changed while the machine runs, so a test can open or close an edge between frames.
    /// </summary>
    public bool Holds = value;
    /// <summary>
    /// Counts calls, which lets a test tell a condition initialised once from one initialised
    /// repeatedly or not at all.
    /// </summary>
    public int Initialized;

    public bool Value => Holds;

    public void Initialize() => Initialized++;
}

/// <summary>A world with a state graph, a manager that runs it, and a journal of what the data bank broadcast.</summary>
internal sealed class MachineFixture : IDisposable
{
    public readonly World World = new();
    private readonly World.Scope scope;
    public readonly StateMachineDescription Description = DataAsset.Create<StateMachineDescription>("Flow");
    public readonly List<string> Journal = [];
    private readonly Dictionary<string, State> states = [];

    public MachineFixture()
    {
        scope = World.Enter();
        World.Time.FixedDeltaTime = 0.25f; // one physics step per test frame
        World.Logger.Output = null;
        World.Logger.Capture = true;
        // The event name contains the description's name, Flow; rename one and the other has to
        // follow, or transitions vanish from the journal.
        EventProvider<StateTransition>.RegisterEvent("OnFlowTransition", t => Journal.Add($"transition {t.startState} -> {t.endState}"));
    }

    public StateMachineManager? Manager { get; private set; }

    /// <summary>Leaves the world and releases it.</summary>
    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }

    /// <summary>
    /// Throws until Start has run, which gives a clear message in place of a null reference.
    /// </summary>
    public StateMachineRunner Runner => Manager?.Runner ?? throw new InvalidOperationException("The machine is not running.");

    public string? Current => Runner.CurrentState?.Name;

    /// <summary>A state broadcasting its own events; its enter and exit (and optionally updates) go to the journal.</summary>
    public State this[string name]
    {
        get
        {
            // Returning the known state keeps edges that name "Menu" on the same object and
            // registers its journal handlers just once.
            if (states.TryGetValue(name, out var state))
                return state;
            state = DataAsset.Create<State>(name);
            state.stateBehaviours.Add(new BasicStateBehaviour());
            EventProvider.RegisterEvent($"On{name}Enter", () => Journal.Add($"enter {name}"));
            EventProvider.RegisterEvent($"On{name}Exit", () => Journal.Add($"exit {name}"));
            states.Add(name, state);
            return state;
        }
    }

    /// <summary>
    /// Nothing here remembers earlier calls, so call it once for a state.
    /// </summary>
    public void JournalUpdates(string name)
    {
        EventProvider.RegisterEvent($"On{name}Update", () => Journal.Add($"update {name}"));
        EventProvider.RegisterEvent($"On{name}FixedUpdate", () => Journal.Add($"fixed {name}"));
    }

    /// <summary>
    /// Creates the two states if needed and appends the edge to the graph. Passing no conditions
    /// leaves its list empty. The list is a copy but the condition objects are shared, so changing
    /// a Fixed afterwards still affects the edge.
    /// </summary>
    public StateTransition Edge(string from, string to, TransitionMode mode, params IStateMachineTransitionCompare[] conditions)
    {
        var edge = new StateTransition
        {
            startState = this[from],
            endState = this[to],
            transitionMode = mode,
            transitionConditions = [.. conditions],
        };
        Description._stateTransitions.Add(edge);
        return edge;
    }

    /// <summary>Places the manager and steps the first frame, which starts it.</summary>
    public MachineFixture Start(string startingState = "Menu")
    {
        // The starting state and the description must both be set before the step below, as that
        // frame starts the machine.
        Description._startingState = this[startingState];
        Manager = new SceneObject("state machine").AddComponent<StateMachineManager>();
        Manager.description = Description;
        World.Step(0.25f);
        return this;
    }

    /// <summary>
    /// Call it after Start, since it hands over the current Manager, which is null before then. It
    /// also creates whichever of the four states the test has not named yet.
    /// </summary>
    public StateTransitionManager Switcher()
    {
        var switcher = StateTransitionManager.Instance;
        switcher.stateMachineManager = Manager;
        switcher.statesBank = new StatesBank
        {
            menuState = this["Menu"],
            inGameState = this["InGame"],
            winState = this["Win"],
            failState = this["Fail"],
        };
        return switcher;
    }
}
