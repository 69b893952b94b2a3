using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>Broadcasts its state's events: "On" + state name + "Enter", "Exit", "Update", "FixedUpdate".</summary>
public sealed class BasicStateBehaviour : IStateBehaviour
{
    // The keys are built once per state name: the update keys are broadcast every frame.
    private string? keyedName;
    private string enterKey = "", exitKey = "", updateKey = "", fixedUpdateKey = "";

    public string Name => "BasicStateBehaviour";

    public static string EventName(string stateName, string phase) => "On" + stateName + phase;

    public void OnEnterState(IStateBehaviour? parentState) => EventProvider.Invoke(KeysFor(parentState).enterKey);

    public void OnExitState(IStateBehaviour? parentState) => EventProvider.Invoke(KeysFor(parentState).exitKey);

    public void OnUpdateState(IStateBehaviour? parentState) => EventProvider.Invoke(KeysFor(parentState).updateKey);

    public void OnFixedUpdate(IStateBehaviour? parentState) => EventProvider.Invoke(KeysFor(parentState).fixedUpdateKey);

    private BasicStateBehaviour KeysFor(IStateBehaviour? parentState)
    {
        ArgumentNullException.ThrowIfNull(parentState);
        var name = parentState.Name;
        if (!ReferenceEquals(name, keyedName))
        {
            enterKey = EventName(name, "Enter");
            exitKey = EventName(name, "Exit");
            updateKey = EventName(name, "Update");
            fixedUpdateKey = EventName(name, "FixedUpdate");
            keyedName = name;
        }
        return this;
    }
}

/// <summary>Invokes one event asset per phase; a phase without an asset does nothing.</summary>
public sealed class EventStateBehaviour : IStateBehaviour
{
    public string _name = "";
    public Event? onEnter;
    public Event? onUpdate;
    public Event? onExit;
    public Event? onFixedUpdate;

    public string Name => _name;

    public void OnEnterState(IStateBehaviour? parentState) => onEnter?.Invoke();

    public void OnExitState(IStateBehaviour? parentState) => onExit?.Invoke();

    public void OnUpdateState(IStateBehaviour? parentState) => onUpdate?.Invoke();

    public void OnFixedUpdate(IStateBehaviour? parentState) => onFixedUpdate?.Invoke();
}

/// <summary>Runs another state's behaviours inside this one; they see the inner state as their parent.</summary>
public sealed class NestedState : IStateBehaviour
{
    public State? state;

    public string Name => "Nested" + state?.Name;

    public void OnEnterState(IStateBehaviour? parentState) => state?.OnEnterState(state);

    public void OnExitState(IStateBehaviour? parentState) => state?.OnExitState(state);

    public void OnUpdateState(IStateBehaviour? parentState) => state?.OnUpdateState(state);

    public void OnFixedUpdate(IStateBehaviour? parentState) => state?.OnFixedUpdate(state);
}
