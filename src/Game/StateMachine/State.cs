/*
 * Forwards the four state callbacks to a list of behaviours and keeps no record here of whether it
 * is current. The parent passed in is ignored, so behaviours run through NestedState still see
 * this state's name. An exception from one behaviour skips those after it in that phase.
 */
using SnipRun.Engine.Core;

namespace SnipRun.Game.StateMachine;

/// <summary>One state: its behaviours run in list order, each told that this state is its parent.</summary>
public sealed class State : DataAsset, IStateBehaviour
{
    /// <summary>
    /// While empty, every phase does nothing.
    /// </summary>
    public List<IStateBehaviour> stateBehaviours = [];

    public void OnEnterState(IStateBehaviour? parentState)
    {
        // Count is read again on each pass, so a behaviour appended during the phase also runs in
        // it, where a foreach would throw.
        for (var i = 0; i < stateBehaviours.Count; i++)
            stateBehaviours[i].OnEnterState(this);
    }

    public void OnExitState(IStateBehaviour? parentState)
    {
        for (var i = 0; i < stateBehaviours.Count; i++)
            stateBehaviours[i].OnExitState(this);
    }

    public void OnUpdateState(IStateBehaviour? parentState)
    {
        for (var i = 0; i < stateBehaviours.Count; i++)
            stateBehaviours[i].OnUpdateState(this);
    }

    public void OnFixedUpdate(IStateBehaviour? parentState)
    {
        for (var i = 0; i < stateBehaviours.Count; i++)
            stateBehaviours[i].OnFixedUpdate(this);
    }
}
