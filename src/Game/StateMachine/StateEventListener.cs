/*
 * Bridges the name-keyed event provider to bound events: enabling registers the private Raise
 * methods under keys built from the state's name and a phase word, and each one invokes its
 * matching bound event. Disabling rebuilds those keys to unregister, so the state and its name
 * must not change in between.
 */
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.StateMachine;

/// <summary>
/// Relays one state's events to the scene while enabled. Only phases with a listener wired in the scene data
/// are subscribed, so a state's every-frame update costs nothing when nobody listens to it.
/// </summary>
public sealed class StateEventListener : Behaviour
{
    /// <summary>
    /// Only its name enters the keys, so two states with equal names would share events.
    /// </summary>
    public State? state;
    public BoundEvent onEnterState = new();
    public BoundEvent onExitState = new();
    public BoundEvent onUpdateState = new();
    public BoundEvent onFixedUpdateState = new();

    protected override void OnEnable()
    {
        if (state is null)
            return;
        // Counts are read only while enabling; a phase wired later stays unsubscribed until the
        // next enable.
        if (onEnterState.PersistentCount > 0)
            EventProvider.RegisterEvent(BasicStateBehaviour.EventName(state.Name, "Enter"), RaiseEnter);
        if (onExitState.PersistentCount > 0)
            EventProvider.RegisterEvent(BasicStateBehaviour.EventName(state.Name, "Exit"), RaiseExit);
        if (onUpdateState.PersistentCount > 0)
            EventProvider.RegisterEvent(BasicStateBehaviour.EventName(state.Name, "Update"), RaiseUpdate);
        if (onFixedUpdateState.PersistentCount > 0)
            EventProvider.RegisterEvent(BasicStateBehaviour.EventName(state.Name, "FixedUpdate"), RaiseFixedUpdate);
    }

    protected override void OnDisable()
    {
        if (state is null)
            return;
        // Counts are not consulted here, so phases that were never registered are passed too.
        EventProvider.UnregisterEvent(BasicStateBehaviour.EventName(state.Name, "Enter"), RaiseEnter);
        EventProvider.UnregisterEvent(BasicStateBehaviour.EventName(state.Name, "Exit"), RaiseExit);
        EventProvider.UnregisterEvent(BasicStateBehaviour.EventName(state.Name, "Update"), RaiseUpdate);
        EventProvider.UnregisterEvent(BasicStateBehaviour.EventName(state.Name, "FixedUpdate"), RaiseFixedUpdate);
    }

    /// <summary>
    /// A named method gives equal delegates on enable and disable; two separate lambdas would not
    /// match.
    /// </summary>
    private void RaiseEnter() => onEnterState.Invoke();

    private void RaiseExit() => onExitState.Invoke();

    private void RaiseUpdate() => onUpdateState.Invoke();

    private void RaiseFixedUpdate() => onFixedUpdateState.Invoke();
}
